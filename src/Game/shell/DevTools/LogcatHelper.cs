using System.Globalization;
using System.Text;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>
/// Saves the device log to "Logcat/" + a name + ".txt" in the persistent data folder, for bug reports. Every failure is
/// an error-level log line and an empty result; nothing here throws. The scripts may call it, so every path it writes
/// must lie inside the persistent data folder, and <see cref="Save"/> takes a plain file name only.
/// </summary>
[ScriptVisible]
public sealed class LogcatHelper : SceneComponent
{
    /// <summary>
    /// Writes the current date and time, then the device log, to "Logcat/<paramref name="bugName"/>.txt" (replacing an
    /// earlier file of that name). Answers the path written, or an empty text when nothing was written.
    /// </summary>
    public static string Save(string bugName)
    {
        try
        {
            Log.Error("SaveSaveSaveSaveSaveSaveSaveSaveSaveSaveSaveSaveLogcat");
            if (!IsPlainFileName(bugName))
            {
                Log.Error("Logcat name must be a plain file name: " + bugName);
                return string.Empty;
            }

            string log = DeviceLog.GetLogcat(true, string.Empty);
            if (string.IsNullOrEmpty(log))
            {
                Log.Error("get logCat is null");
                return string.Empty;
            }

            string folder = Application.PersistentDataPath + "/Logcat/";
            MakeDir(folder);
            string stamp = RemoveSeparators(DateTime.Now.ToString(CultureInfo.CurrentCulture));
            string path = folder + bugName + ".txt";
            // A write that failed answers an empty text, not the path of a file that is not there.
            return TrySaveLog(path, stamp + "\n" + log) ? path : string.Empty;
        }
        // A tool for bug reports never takes the game down.
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return string.Empty;
        }
    }

    /// <summary>
    /// Creates or overwrites the file with <paramref name="data"/> and one line break, creating its folder when missing.
    /// A relative path is taken inside the persistent data folder; a path outside it is refused.
    /// </summary>
    public static void SaveLog(string filePath, string data) => TrySaveLog(filePath, data);

    /// <summary>
    /// Creates the folder part of <paramref name="directory"/> (up to its last separator) when it is missing. A relative
    /// path is taken inside the persistent data folder; a path outside it is refused.
    /// </summary>
    public static void MakeDir(string directory)
    {
        try
        {
            int slash = directory.LastIndexOf('/');
            if (slash < 0) return;
            string folder = Confine(directory[..slash]);
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        }
        // Every failure is reported as a log line.
        catch (Exception ex)
        {
            Log.Error("MakeDir Error " + ex.Message);
        }
    }

    static bool TrySaveLog(string filePath, string data)
    {
        try
        {
            string path = Confine(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, data + "\n", new UTF8Encoding(false));
            return true;
        }
        // Every failure is reported as a log line.
        catch (Exception ex)
        {
            Log.Error("SaveLog Error " + ex.Message);
            return false;
        }
    }

    /// <summary>The full path of <paramref name="path"/>, which must lie inside the persistent data folder.</summary>
    static string Confine(string path)
    {
        string root = Path.GetFullPath(Application.PersistentDataPath);
        string full = Path.GetFullPath(Path.Combine(root, path));
        string rootWithSlash = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (full != root && !full.StartsWith(rootWithSlash, StringComparison.Ordinal))
            throw new UnauthorizedAccessException("The path is outside the persistent data folder: " + path);
        return full;
    }

    /// <summary>A name without folder separators, "..", or characters a file name cannot hold.</summary>
    static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && !name.Contains("..", StringComparison.Ordinal) && name.IndexOfAny(['/', '\\']) < 0 &&
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    static string RemoveSeparators(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c is not (':' or ' ' or '/' or '\\')) sb.Append(c);
        }

        return sb.ToString();
    }
}
