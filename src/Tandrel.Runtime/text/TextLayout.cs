namespace Tandrel.Runtime.Text;

/// <summary>Breaks text into the lines it is drawn in: at newlines, and at spaces where a line would be wider than its box.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> with (start, length) of each line of <paramref name="text"/> at <paramref name="size"/>
    /// pixels per em. The space a line is broken at belongs to neither line; a word wider than the box stays whole on
    /// a line of its own. Nothing is allocated but the list's growth.
    /// </summary>
    public static void BreakLines(ReadOnlySpan<char> text, Font font, float size, float maxWidth, List<(int start, int length)> lines)
    {
        lines.Clear();
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int end = text[lineStart..].IndexOf('\n');
            end = end < 0 ? text.Length : lineStart + end;
            Wrap(text, lineStart, end, font, size, maxWidth, lines);
            lineStart = end + 1;
        }
    }

    private static void Wrap(ReadOnlySpan<char> s, int start, int end, Font font, float size, float maxWidth, List<(int, int)> lines)
    {
        while (true)
        {
            if (end - start == 0 || font.MeasureWidth(s.Slice(start, end - start), size) <= maxWidth)
            {
                lines.Add((start, end - start));
                return;
            }
            int cut = -1;
            for (int i = start + 1; i < end; i++)
            {
                if (s[i] != ' ') continue;
                if (font.MeasureWidth(s.Slice(start, i - start), size) > maxWidth) break;
                cut = i;
            }
            if (cut < 0)
            {
                cut = s.Slice(start + 1, end - start - 1).IndexOf(' ');
                if (cut < 0) { lines.Add((start, end - start)); return; }
                cut += start + 1;
            }
            lines.Add((start, cut - start));
            start = cut + 1;
            if (start == end) return; // the break took the last character: there is no line after it
        }
    }
}
