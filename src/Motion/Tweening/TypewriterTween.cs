using Engine.UI;

namespace Motion;

/// <summary>
/// Types a text into a UI text at a number of characters per second, from empty to the whole text. With rich
/// text on, tags are never typed: each shown prefix ends after a visible character, with every tag before it
/// whole (open tags hold to the end of the shown text, as the text component draws them).
/// </summary>
internal sealed class TypewriterTween : Tween
{
    readonly Text text;
    readonly string fullText;

    /// <summary>For k visible characters, the length of the prefix of the text that shows them (index k - 1).</summary>
    readonly int[] cuts;
    int shown = -1;

    public TypewriterTween(Text text, string fullText, float charactersPerSecond)
        : base(text, 0f)
    {
        this.text = text;
        this.fullText = fullText;
        cuts = VisibleCuts(fullText, text.SupportRichText);
        Duration = charactersPerSecond > 0f ? cuts.Length / charactersPerSecond : 0f;
    }

    private protected override void Render(float loopTime)
    {
        int count = (int)MathF.Floor(Progress(loopTime) * cuts.Length);
        if (count == shown) return;
        shown = count;
        text.Content = count == 0 ? string.Empty : count >= cuts.Length ? fullText : fullText[..cuts[count - 1]];
    }

    /// <summary>
    /// The end index of each visible character. Whether a "&lt;" opens a tag is asked of the text component's own
    /// markup rules: a span up to the next "&gt;" is a tag when it adds nothing visible to the text before it.
    /// </summary>
    internal static int[] VisibleCuts(string full, bool richText)
    {
        var cuts = new List<int>(full.Length);
        int i = 0;
        int visibleBefore = 0;
        while (i < full.Length)
        {
            if (richText && full[i] == '<')
            {
                int close = full.IndexOf('>', i + 1);
                if (close > 0 && RichText.StripTags(full[..(close + 1)]).Length == visibleBefore)
                {
                    i = close + 1;
                    continue;
                }
            }

            // A character outside the basic plane is one visible character made of two code units.
            int width = char.IsHighSurrogate(full[i]) && i + 1 < full.Length && char.IsLowSurrogate(full[i + 1]) ? 2 : 1;
            i += width;
            visibleBefore += width;
            cuts.Add(i);
        }

        return [.. cuts];
    }
}
