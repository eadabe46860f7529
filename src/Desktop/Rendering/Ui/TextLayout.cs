using Engine.UI;

namespace Desktop.Rendering.Ui;

/// <summary>
/// Breaks text into lines that fit a width (at spaces for Latin words, anywhere between Chinese
/// characters, at '\n' always) and places them by the anchor. Buffers are reused: no allocation.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>The height of one line of text, as a share of its pixel size.</summary>
    public const float LineHeight = 1.18f;

    public readonly List<Line> Lines = new();

    public readonly record struct Line(int Start, int End, float Width);

    /// <summary>Lays out <paramref name="text"/>; <paramref name="advance"/> gives a character's width (-1: not drawable).</summary>
    public void Layout(string text, float size, float maxWidth, bool wrap, Func<int, float, float> advance)
    {
        Lines.Clear();
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var cp = CodepointAt(text, i, out var len);
            var a = cp == '\n' ? 0f : MathF.Max(0f, advance(cp, size));
            var overflows = wrap && width + a > maxWidth && i > lineStart;
            // A line feed, or a blank where the line is full, ends the line and is not drawn.
            if (cp == '\n' || (overflows && cp == ' '))
            {
                Lines.Add(new Line(lineStart, i, width));
                i += len;
                lineStart = i;
                width = 0f;
                lastBreak = -1;
                continue;
            }
            if (overflows)
            {
                if (lastBreak > lineStart)
                {
                    Lines.Add(new Line(lineStart, lastBreak, widthAtBreak));
                    lineStart = lastBreak;
                    if (lineStart < text.Length && text[lineStart] == ' ') lineStart++;
                    width = Measure(text, lineStart, i, size, advance);
                    lastBreak = -1;
                }
                else
                {
                    Lines.Add(new Line(lineStart, i, width));
                    lineStart = i;
                    width = 0f;
                }
            }
            // Break opportunities: before a space, and around any wide (CJK) character.
            if (cp == ' ' || cp >= 0x2E80)
            {
                lastBreak = cp == ' ' ? i : i + len;
                widthAtBreak = cp == ' ' ? width : width + a;
            }
            width += a;
            i += len;
        }
        Lines.Add(new Line(lineStart, text.Length, width));
    }

    private static float Measure(string text, int from, int to, float size, Func<int, float, float> advance)
    {
        var w = 0f;
        for (var i = from; i < to;)
        {
            var cp = CodepointAt(text, i, out var len);
            w += MathF.Max(0f, advance(cp, size));
            i += len;
        }
        return w;
    }

    public static int CodepointAt(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }

    /// <summary>Horizontal position of a line of <paramref name="width"/> in a box from <paramref name="left"/> of <paramref name="boxWidth"/>.</summary>
    public static float LineX(TextAnchor a, float left, float boxWidth, float width) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => left + (boxWidth - width) * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => left + boxWidth - width,
        _ => left,
    };

    /// <summary>Top of the text block of <paramref name="height"/> in a box from <paramref name="top"/> (y down).</summary>
    public static float BlockY(TextAnchor a, float top, float boxHeight, float height) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => top + (boxHeight - height) * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => top + boxHeight - height,
        _ => top,
    };
}
