using System.Globalization;
using System.Text;
using Engine;

namespace Marrowick;

/// <summary>
/// The device log that <see cref="LogcatHelper"/> saves: on this platform, the game's own recent engine log. Once
/// installed it keeps the last <see cref="Capacity"/> lines in a ring, from whichever thread logged them.
/// </summary>
public static class DeviceLog
{
    /// <summary>How many lines the ring keeps; older lines drop out.</summary>
    public const int Capacity = 2000;

    static readonly object Gate = new();
    static readonly string[] Lines = new string[Capacity];
    static int start;
    static int count;
    static int installed;

    static DeviceLog() => ProcessState.Register(typeof(DeviceLog), Uninstall);

    /// <summary>Starts recording the engine log; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0) Log.MessageReceivedThreaded += OnMessage;
    }

    /// <summary>Stops recording and forgets the lines.</summary>
    static void Uninstall()
    {
        if (Interlocked.Exchange(ref installed, 0) == 1) Log.MessageReceivedThreaded -= OnMessage;
        Clear();
    }

    /// <summary>
    /// The recorded log, one line per message (a stack trace follows its message), oldest first, with
    /// line breaks between them. With
    /// <paramref name="keep"/> clear the ring is emptied after reading. A non-empty <paramref name="filter"/> keeps only
    /// the lines that contain it. Answers an empty text when nothing was recorded.
    /// </summary>
    public static string GetLogcat(bool keep, string filter)
    {
        var text = new StringBuilder();
        lock (Gate)
        {
            for (int i = 0; i < count; i++)
            {
                string line = Lines[(start + i) % Capacity];
                if (!string.IsNullOrEmpty(filter) && !line.Contains(filter, StringComparison.Ordinal)) continue;
                if (text.Length > 0) text.Append('\n');
                text.Append(line);
            }

            if (!keep) Clear();
        }

        return text.ToString();
    }

    /// <summary>Forgets the recorded lines.</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Array.Clear(Lines);
            start = 0;
            count = 0;
        }
    }

    static void OnMessage(string message, string stackTrace, LogType type)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:MM-dd HH:mm:ss.fff} {Letter(type)} {message}");
        if (!string.IsNullOrEmpty(stackTrace)) line += "\n" + stackTrace.TrimEnd();
        lock (Gate)
        {
            if (count < Capacity)
            {
                Lines[(start + count) % Capacity] = line;
                count++;
            }
            else
            {
                Lines[start] = line;
                start = (start + 1) % Capacity;
            }
        }
    }

    static char Letter(LogType type) => type switch
    {
        LogType.Error => 'E',
        LogType.Assert => 'A',
        LogType.Warning => 'W',
        LogType.Exception => 'X',
        _ => 'I',
    };
}
