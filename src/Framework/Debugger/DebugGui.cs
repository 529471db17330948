using Engine;

namespace Framework;

/// <summary>One element a debugger window asked <see cref="DebugGui"/> for.</summary>
public readonly record struct DebugGuiCall(string Kind, string? Text = null, string? Style = null, float Height = 0f);

/// <summary>
/// The immediate-mode GUI of debugger windows: labels (rich text), buttons, horizontal groups and scroll views,
/// laid out in call order. This layer records the calls of the current pass; a host that shows the console reads
/// them, and a pointer press on a button is handed back through <see cref="Press"/>, so that the next pass answers
/// true for that button once. Main thread only.
/// </summary>
public static class DebugGui
{
    static readonly List<DebugGuiCall> CallList = [];
    static readonly HashSet<string> Pressed = new(StringComparer.Ordinal);

    static DebugGui() => ProcessState.Register(typeof(DebugGui), Reset);

    /// <summary>The calls of the current pass, in order.</summary>
    public static IReadOnlyList<DebugGuiCall> Calls => CallList;

    /// <summary>Starts a pass: forgets the calls of the last one.</summary>
    public static void BeginPass() => CallList.Clear();

    /// <summary>The next <see cref="Button"/> with this text answers true (once).</summary>
    public static void Press(string buttonText) => Pressed.Add(buttonText);

    static void Reset()
    {
        CallList.Clear();
        Pressed.Clear();
    }

    public static void Label(string text) => CallList.Add(new DebugGuiCall("Label", text));

    /// <summary>A button of the given height (0: the default); true when it was pressed.</summary>
    public static bool Button(string text, float height = 0f)
    {
        CallList.Add(new DebugGuiCall("Button", text, Height: height));
        return Pressed.Remove(text);
    }

    public static void BeginHorizontal(string style = "") => CallList.Add(new DebugGuiCall("BeginHorizontal", Style: style));

    public static void EndHorizontal() => CallList.Add(new DebugGuiCall("EndHorizontal"));

    /// <summary>Starts a scroll view at <paramref name="scrollPosition"/> and answers the position after this pass's scrolling.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition)
    {
        CallList.Add(new DebugGuiCall("BeginScrollView"));
        return scrollPosition;
    }

    public static void EndScrollView() => CallList.Add(new DebugGuiCall("EndScrollView"));
}
