/*
 * Tests the static helpers for paths, text formatting, logging and JSON. The path, text and log
 * helpers are called directly, and log output is read back through a capture. The JSON functions
 * hand their work to a helper that must be installed first, so that test goes in order from no
 * helper to one that fails on purpose.
 */
namespace Framework.Tests;

public sealed class UtilityTests
{
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(@"C:\game\Update\base.zip", "C:/game/Update/base.zip", "file:///C:/game/Update/base.zip")]
    [InlineData("/data/persistent/a.dat", "/data/persistent/a.dat", "file:///data/persistent/a.dat")]
    [InlineData(@"http://host\res\list.dat", "http://host/res/list.dat", "http://host/res/list.dat")]
    [InlineData("jar:file:///app.apk!/assets/x", "jar:file:///app.apk!/assets/x", "jar:file:///app.apk!/assets/x")]
    public void Paths_take_their_regular_and_remote_forms(string? path, string? regular, string? remote)
    {
        Assert.Equal(regular, Utility.Path.GetRegularPath(path));
        Assert.Equal(remote, Utility.Path.GetRemotePath(path));
    }

    [Fact]
    public void Text_format_uses_the_invariant_culture_and_refuses_no_format()
    {
        // A culture with a decimal comma would give other separators, so the expected text holds
        // only under the invariant culture.
        Assert.Equal("1.5 / 2,000", Utility.Text.Format("{0} / {1:N0}", 1.5, 2000));
        Assert.Equal("a b c d", Utility.Text.Format("{0} {1} {2} {3}", "a", "b", "c", "d"));
        Assert.Throws<FrameworkException>(() => Utility.Text.Format(null!, 1));
    }

    [Fact]
    public void Log_levels_reach_the_engine_log_and_plain_messages_are_not_formatted()
    {
        using var log = new Engine.LogCapture();
        FrameworkLog.Debug("debug {0} 7731", 1);
        // No arguments are passed, so the text must skip formatting; "{name}" is not a valid
        // placeholder and would make string.Format throw.
        FrameworkLog.Info("资源下载无效-> {name} 7731");
        FrameworkLog.Warning("Update resource '{0}' is invalid. 7731", "a.dat");
        FrameworkLog.Error("error {0} {1} 7731", 1, 2);
        FrameworkLog.Fatal("Load resource agent helper handler is invalid. 7731");

        // The common ending picks out this test's own entries, so other messages in the log do not
        // disturb the comparison.
        var mine = log.Entries.Where(e => e.Message.EndsWith("7731", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [
                (Engine.LogType.Log, "debug 1 7731"),
                (Engine.LogType.Log, "资源下载无效-> {name} 7731"),
                (Engine.LogType.Warning, "Update resource 'a.dat' is invalid. 7731"),
                (Engine.LogType.Error, "error 1 2 7731"),
                (Engine.LogType.Error, FrameworkLog.FatalPrefix + "Load resource agent helper handler is invalid. 7731"),
            ],
            mine);
    }
}

public sealed class JsonUtilityTests : ProcessTest
{
    sealed class BrokenHelper : Utility.Json.IJsonHelper
    {
        public string ToJson(object? obj) => "{}";

        /// <summary>
        /// The two overloads throw different exception types, so the test can tell which one was
        /// wrapped.
        /// </summary>
        public T? ToObject<T>(string json) => throw new FormatException("bad json");

        public object? ToObject(Type objectType, string json) => throw new NotSupportedException("ToObject(Type objectType, string json)");
    }

    [Fact]
    public void Conversions_fail_clearly_without_a_helper_and_wrap_the_helpers_errors()
    {
        // This check depends on no helper being installed yet, so it has to come before
        // SetJsonHelper.
        Assert.Equal("JSON helper is invalid.", Assert.Throws<FrameworkException>(() => Utility.Json.ToObject<int>("1")).Message);

        Utility.Json.SetJsonHelper(new BrokenHelper());
        Assert.Equal("{}", Utility.Json.ToJson(new object()));
        var ex = Assert.Throws<FrameworkException>(() => Utility.Json.ToObject<int>("x"));
        Assert.StartsWith("Can not convert to object with exception 'System.FormatException: bad json", ex.Message, StringComparison.Ordinal);
        // The helper's own exception is kept as the inner one, so a caller can still find the
        // cause.
        Assert.IsType<NotSupportedException>(Assert.Throws<FrameworkException>(() => Utility.Json.ToObject(typeof(int), "1")).InnerException);
    }
}
