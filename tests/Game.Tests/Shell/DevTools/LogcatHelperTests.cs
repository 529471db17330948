/*
 * Tests saving the recent log to a file through LogcatHelper, and the DeviceLog buffer the saved
 * text comes from. The constructor points the persistent path at a temporary folder and installs
 * DeviceLog, so lines logged in a test are recorded and can be read back. Save answers the path of
 * the file it wrote, or an empty text when it refuses or fails, while the reason goes to the log
 * at error level.
 */
using Engine;
using Marrowick;

namespace Game.Tests.Shell.DevTools;

public sealed class LogcatHelperTests : ProcessTest
{
    readonly TempFolder persistent = new();

    public LogcatHelperTests()
    {
        Application.Configure(persistent: persistent.Path);
        // Lines are recorded once this has run, so it comes before any test logs something.
        DeviceLog.Install();
        // A save first tells at error level that it saves.
        Scope.Tolerate("SaveSaveSaveSaveSaveSaveSaveSaveSaveSaveSaveSaveLogcat");
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        persistent.Dispose();
    }

    string LogcatFile(string name) => Path.Combine(persistent.Path, "Logcat", name + ".txt");

    [Fact]
    public void Save_writes_a_stamp_line_then_the_recent_log_and_a_second_save_replaces_the_file()
    {
        Log.Info("hunter 7 reached the tent");
        Log.Warning("second line");

        string path = LogcatHelper.Save("crash01");

        Assert.Equal(Path.GetFullPath(LogcatFile("crash01")), Path.GetFullPath(path));
        string text = File.ReadAllText(path);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        Assert.False(text.EndsWith("\n\n", StringComparison.Ordinal));
        var lines = text.TrimEnd('\n').Split('\n');
        Assert.True(lines.Length >= 4);
        Assert.False(string.IsNullOrEmpty(lines[0]));
        // The stamp has no colon, space or slash of either kind.
        Assert.True(lines[0].IndexOfAny([':', ' ', '/', '\\']) < 0, lines[0]);
        Assert.EndsWith("I hunter 7 reached the tent", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("W second line", lines[2], StringComparison.Ordinal);
        Assert.EndsWith("E SaveSaveSaveSaveSaveSaveSaveSaveSaveSaveSaveSaveLogcat", lines[3], StringComparison.Ordinal);

        // The filler is far longer than the saved log, so a write that did not cut the old file
        // short would leave a tail of x behind.
        File.WriteAllText(path, new string('x', 100_000));
        Assert.Equal(path, LogcatHelper.Save("crash01"));
        string again = File.ReadAllText(path);
        Assert.DoesNotContain("xxx", again, StringComparison.Ordinal);
        Assert.Contains("hunter 7 reached the tent", again, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(Path.Combine(persistent.Path, "Logcat")));
    }

    /// <summary>
    /// Any .. is refused, even inside a name as in a..b, and so are both kinds of slash whatever
    /// the platform.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("sub/name")]
    [InlineData("sub\\name")]
    [InlineData("/tmp/name")]
    [InlineData("a..b")]
    public void Save_refuses_a_name_that_is_not_a_plain_file_name(string name)
    {
        ExpectLog("Logcat name must be a plain file name");
        using var capture = new LogCapture();
        Assert.Equal(string.Empty, LogcatHelper.Save(name));
        Assert.Contains(capture.Entries, e => e.Type == LogType.Error && e.Message.StartsWith("Logcat name must be a plain file name", StringComparison.Ordinal));
        // The name is checked before the Logcat folder is made, so a refused call leaves no trace;
        // the next check looks beside the persistent folder, where ../ would lead.
        Assert.False(Directory.Exists(Path.Combine(persistent.Path, "Logcat")));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(persistent.Path)!, "escape*"));
    }

    [Fact]
    public void Without_a_device_log_save_reports_it_and_writes_nothing()
    {
        ExpectLog("get logCat is null");
        // A new process that never installed the device log.
        Scope.Restart();
        // The restart stands for a new process, so the persistent path is set again, while
        // DeviceLog.Install is left out on purpose.
        Application.Configure(persistent: persistent.Path);
        using var capture = new LogCapture();

        Assert.Equal(string.Empty, LogcatHelper.Save("crash02"));
        // The order counts: Save announces itself first and then finds that there is no log to
        // read.
        Assert.Equal(
            [(LogType.Error, "SaveSaveSaveSaveSaveSaveSaveSaveSaveSaveSaveSaveLogcat"), (LogType.Error, "get logCat is null")],
            capture.Entries);
        Assert.False(File.Exists(LogcatFile("crash02")));
    }

    [Fact]
    public void A_failed_write_answers_an_empty_text_instead_of_the_path()
    {
        ExpectLog("SaveLog Error ");
        // A folder where the file should go makes the write fail.
        Directory.CreateDirectory(LogcatFile("busy"));
        using var capture = new LogCapture();

        Assert.Equal(string.Empty, LogcatHelper.Save("busy"));
        Assert.Contains(capture.Messages(LogType.Error), m => m.StartsWith("SaveLog Error ", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveLog_and_MakeDir_write_inside_the_persistent_folder_only()
    {
        ExpectLog("SaveLog Error The path is outside the persistent data folder");
        ExpectLog("MakeDir Error The path is outside the persistent data folder");
        // A relative path is taken from the persistent folder, and the missing notes folder is
        // created on the way. The absolute path below reaches the same file and replaces its text
        // instead of adding to it.
        LogcatHelper.SaveLog("notes/today.txt", "first");
        Assert.Equal("first\n", File.ReadAllText(Path.Combine(persistent.Path, "notes", "today.txt")));
        LogcatHelper.SaveLog(Path.Combine(persistent.Path, "notes", "today.txt"), "second");
        Assert.Equal("second\n", File.ReadAllText(Path.Combine(persistent.Path, "notes", "today.txt")));

        // Folders are made up to the last slash; what follows it is taken for a file name. That is
        // why the calls further down end in a slash.
        LogcatHelper.MakeDir(persistent.Path + "/a/b/file-name-part");
        Assert.True(Directory.Exists(Path.Combine(persistent.Path, "a", "b")));
        Assert.False(Directory.Exists(Path.Combine(persistent.Path, "a", "b", "file-name-part")));

        using var outside = new TempFolder();
        using var capture = new LogCapture();
        LogcatHelper.SaveLog(Path.Combine(outside.Path, "x.txt"), "no");
        LogcatHelper.SaveLog("../" + Path.GetFileName(outside.Path) + "/y.txt", "no");
        LogcatHelper.MakeDir(outside.Path + "/made/");
        // This path begins with the persistent folder's own text, so comparing prefixes without
        // first resolving the .. would let it through.
        LogcatHelper.MakeDir(persistent.Path + "/../" + Path.GetFileName(outside.Path) + "/made2/");

        Assert.Empty(Directory.GetFileSystemEntries(outside.Path));
        // Two bad paths went to each method, and each must be reported once.
        Assert.Equal(2, capture.Messages(LogType.Error).Count(m => m.StartsWith("SaveLog Error ", StringComparison.Ordinal)));
        Assert.Equal(2, capture.Messages(LogType.Error).Count(m => m.StartsWith("MakeDir Error ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_device_log_keeps_the_latest_lines_and_can_filter_and_empty_itself()
    {
        for (int i = 0; i < DeviceLog.Capacity + 5; i++) Log.Info("line " + i);

        var lines = DeviceLog.GetLogcat(true, string.Empty).Split('\n');
        Assert.Equal(DeviceLog.Capacity, lines.Length);
        Assert.EndsWith(" line 5", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" line " + (DeviceLog.Capacity + 4), lines[^1], StringComparison.Ordinal);

        Assert.EndsWith(" I line 1999", Assert.Single(DeviceLog.GetLogcat(true, "line 1999").Split('\n')), StringComparison.Ordinal);
        // Passing false returns the text and then empties the buffer, so the next call finds
        // nothing. The calls above pass true and leave the lines in place.
        Assert.NotEmpty(DeviceLog.GetLogcat(false, string.Empty));
        Assert.Equal(string.Empty, DeviceLog.GetLogcat(true, string.Empty));
    }

    [Fact]
    public void The_device_log_records_lines_logged_on_other_threads()
    {
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 100; i++) Log.Info($"t{t} {i}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // 4 threads with 100 lines each make 400. No message contains a line break, so a lost or
        // torn line would change the count.
        Assert.Equal(400, DeviceLog.GetLogcat(true, string.Empty).Split('\n').Length);
    }
}
