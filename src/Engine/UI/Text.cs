using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A stretch of text in one style. A null colour or size means the text component's own.</summary>
public readonly record struct RichTextRun(string Text, bool Bold = false, bool Italic = false, Color? Color = null, int? Size = null);

/// <summary>
/// Rich-text markup: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA] or a colour name&gt; and &lt;size=N&gt;, each
/// closed by its end tag. Tags nest; an end tag that does not close the innermost open tag, an unknown tag or a
/// malformed value stays as literal text; tags left open at the end hold to the end of the text.
/// </summary>
public static class RichText
{
    [ProcessLifetime("the fixed table of colour names")]
    static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["blue"] = Color.Blue,
        ["cyan"] = Color.Cyan,
        ["green"] = new(0f, 0.5f, 0f, 1f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["magenta"] = Color.Magenta,
        ["orange"] = new(1f, 0.647f, 0f, 1f),
        ["red"] = Color.Red,
        ["white"] = Color.White,
        ["yellow"] = Color.Yellow,
    };

    enum Kind
    {
        Bold,
        Italic,
        Color,
        Size,
    }

    readonly record struct Open(Kind Kind, Color Color, int Size);

    /// <summary>Splits marked-up text into styled runs (adjacent characters of one style form one run).</summary>
    public static List<RichTextRun> Parse(string? text)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var stack = new List<Open>();
        var current = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var before = Style(stack);
                if (TryTag(text, i, stack, out int end))
                {
                    // The style changes after this tag: the text so far keeps the style it had.
                    Flush(runs, current, before);
                    i = end;
                    continue;
                }
            }

            current.Append(text[i]);
            i++;
        }

        Flush(runs, current, Style(stack));
        return runs;
    }

    /// <summary>The text without its (valid) tags: what is shown.</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }

    static RichTextRun Style(List<Open> stack)
    {
        bool bold = false, italic = false;
        Color? color = null;
        int? size = null;
        foreach (var o in stack)
        {
            switch (o.Kind)
            {
                case Kind.Bold: bold = true; break;
                case Kind.Italic: italic = true; break;
                case Kind.Color: color = o.Color; break;
                case Kind.Size: size = o.Size; break;
            }
        }

        return new RichTextRun(string.Empty, bold, italic, color, size);
    }

    static void Flush(List<RichTextRun> runs, StringBuilder current, RichTextRun style)
    {
        if (current.Length == 0) return;
        string s = current.ToString();
        current.Clear();
        if (runs.Count > 0 && SameStyle(runs[^1], style)) runs[^1] = runs[^1] with { Text = runs[^1].Text + s };
        else runs.Add(style with { Text = s });
    }

    static bool SameStyle(RichTextRun a, RichTextRun b) => a.Bold == b.Bold && a.Italic == b.Italic && Nullable.Equals(a.Color, b.Color) && a.Size == b.Size;

    /// <summary>Reads a tag at <paramref name="start"/>; on success changes the stack and gives the index after it.</summary>
    static bool TryTag(string text, int start, List<Open> stack, out int end)
    {
        end = 0;
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        if (body.Length > 1 && body[0] == '/')
        {
            var name = body[1..];
            if (stack.Count == 0 || !NameOf(stack[^1].Kind).AsSpan().Equals(name, StringComparison.OrdinalIgnoreCase)) return false;
            stack.RemoveAt(stack.Count - 1);
        }
        else
        {
            int eq = body.IndexOf('=');
            var name = eq < 0 ? body : body[..eq];
            var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..]);
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0) stack.Add(new Open(Kind.Bold, default, 0));
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0) stack.Add(new Open(Kind.Italic, default, 0));
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && TryColor(value, out var c)) stack.Add(new Open(Kind.Color, c, 0));
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int size) && size > 0) stack.Add(new Open(Kind.Size, default, size));
            else return false;
        }

        end = close + 1;
        return true;
    }

    static string NameOf(Kind kind) => kind switch
    {
        Kind.Bold => "b",
        Kind.Italic => "i",
        Kind.Color => "color",
        _ => "size",
    };

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        return Names.TryGetValue(value.ToString(), out color);
    }
}

/// <summary>A UI text: content, font, size, colour and alignment; with rich text on, the markup is parsed into runs.</summary>
public class Text : Graphic
{
    string text = string.Empty;
    bool richText = true;
    List<RichTextRun>? runs;

    /// <summary>The content as set (markup included).</summary>
    public string Content
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value == text) return;
            text = value;
            runs = null;
        }
    }

    /// <summary>The font; null uses the renderer's default font.</summary>
    public Font? Font { get; set; }

    /// <summary>The font's name, or null for the default font.</summary>
    public string? FontName => Font?.Name;

    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public float LineSpacing { get; set; } = 1f;

    public bool SupportRichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            runs = null;
        }
    }

    /// <summary>The styled runs to draw: the parsed markup, or the whole content as one run without rich text.</summary>
    public IReadOnlyList<RichTextRun> Runs => runs ??= richText ? RichText.Parse(text) : text.Length == 0 ? [] : [new RichTextRun(text)];
}
