using System.Globalization;

namespace Tandrel.Runtime.UI;

/// <summary>
/// A label in the game's font; <see cref="fontSize"/> is the line height in canvas units. It shows either a string
/// given whole through <see cref="text"/>, or characters written into a buffer of its own with <see cref="Clear"/>
/// and the <c>Append</c> calls, which make nothing once the buffer is long enough: a label that follows a number
/// changing every frame (a score) makes no garbage. The drawer reads <see cref="characters"/>.
/// </summary>
public sealed class Text : Graphic
{
    private const int FirstBufferLength = 32;

    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    /// <summary>Break lines that are wider than the rectangle (otherwise they run over its sides).</summary>
    public bool wrap = true;

    /// <summary>What it shows as one string; null while it shows written characters no one has asked a string of.</summary>
    private string? whole = "";
    /// <summary>The written characters are the first <see cref="writtenLength"/> of it.</summary>
    [KeepWhenRecycled] private char[] written = [];
    private int writtenLength;

    /// <summary>
    /// What it shows, as a string. Setting it keeps the string itself; reading it after characters were written makes
    /// a string of them once (until they are written again), so the frame-by-frame path reads <see cref="characters"/>.
    /// </summary>
    public string text
    {
        get => whole ??= new string(written, 0, writtenLength);
        set => whole = value ?? "";
    }

    /// <summary>What it shows, read without making anything.</summary>
    public ReadOnlySpan<char> characters => whole is { } s ? s.AsSpan() : written.AsSpan(0, writtenLength);

    /// <summary>Empties it, to be written again with the <c>Append</c> calls.</summary>
    public Text Clear()
    {
        whole = null;
        writtenLength = 0;
        return this;
    }

    /// <summary>Adds <paramref name="value"/> at the end of what it shows.</summary>
    public Text Append(ReadOnlySpan<char> value)
    {
        Span<char> free = FreeSpace(value.Length);
        value.CopyTo(free);
        writtenLength += value.Length;
        return this;
    }

    public Text Append(char value)
    {
        FreeSpace(1)[0] = value;
        writtenLength++;
        return this;
    }

    /// <summary>
    /// Adds a number (or any value that writes itself into characters) at the end, in the invariant culture and in
    /// <paramref name="format"/> as its <c>ToString(format)</c> would write it: "F1" for one decimal, rounded.
    /// </summary>
    public Text Append<T>(T value, ReadOnlySpan<char> format = default) where T : ISpanFormattable
    {
        int room = FirstBufferLength;
        while (true)
        {
            if (value.TryFormat(FreeSpace(room), out int count, format, CultureInfo.InvariantCulture))
            {
                writtenLength += count;
                return this;
            }
            room *= 2;
        }
    }

    /// <summary>
    /// At least <paramref name="length"/> characters of buffer after the written ones. Characters given whole are
    /// moved into the buffer first, so appending to a label set as a string goes on from what it shows.
    /// </summary>
    private Span<char> FreeSpace(int length)
    {
        if (whole is { } shown)
        {
            whole = null;
            writtenLength = 0;
            Reserve(shown.Length + length);
            shown.CopyTo(written);
            writtenLength = shown.Length;
        }
        else Reserve(writtenLength + length);
        return written.AsSpan(writtenLength);
    }

    private void Reserve(int length)
    {
        if (length <= written.Length) return;
        char[] bigger = new char[Math.Max(length, Math.Max(FirstBufferLength, written.Length * 2))];
        written.AsSpan(0, writtenLength).CopyTo(bigger);
        written = bigger;
    }

    /// <summary>A copy shows what its template shows; written characters are copied into its own buffer.</summary>
    internal override void OnClonedFrom(Component source)
    {
        var from = (Text)source;
        if (from.whole is { } s)
        {
            whole = s;
            return;
        }
        Clear().Append(from.characters);
    }
}
