/*
 * Drives a label through Clear and chained Append calls, then compares what its characters and its
 * text show. The written cases come from a table of names, which one helper turns into calls.
 * Other tests hold repeated writing to zero allocated bytes, mix text set as a string with
 * appended pieces, and append numbers far longer than the label has held. The last goes through a
 * headless host to show that labels copied from a template write without touching the template or
 * one another.
 */
using System.Globalization;
using Label = Tandrel.Runtime.UI.Text;

namespace Tandrel.Runtime.Tests.UI;

/// <summary>A label's characters: written in pieces without making anything, read as a string, copied with its template.</summary>
public class TextTests
{
    public static TheoryData<string, string> Written => new()
    {
        { "zero", "Score 0" },
        { "negative", "Stock -1" },
        { "largest", "Score 9223372036854775807" },
        { "smallest", "Score -9223372036854775808" },
        { "one decimal, rounded up", "x1.4" },
        { "one decimal, whole", "x1.0" },
        { "one decimal, negative", "x-2.5" },
        { "percent", "99%" },
        { "pieces", "Bomb 2 /3" },
    };

    /// <summary>
    /// Clears first, so a case starts from nothing whatever the label held. 1.35f is stored as
    /// slightly more than 1.35, so F1 gives 1.4; the cast to int cuts 99.9 down to 99, where
    /// rounding would show 100. An unknown name throws, so a new row in the table needs an arm here
    /// too.
    /// </summary>
    private static void Write(Label t, string what)
    {
        t.Clear();
        _ = what switch
        {
            "zero" => t.Append("Score ").Append(0L),
            "negative" => t.Append("Stock ").Append(-1),
            "largest" => t.Append("Score ").Append(long.MaxValue),
            "smallest" => t.Append("Score ").Append(long.MinValue),
            "one decimal, rounded up" => t.Append('x').Append(1.35f, "F1"),
            "one decimal, whole" => t.Append('x').Append(1f, "F1"),
            "one decimal, negative" => t.Append('x').Append(-2.46f, "F1"),
            "percent" => t.Append((int)(0.999f * 100f)).Append('%'),
            "pieces" => t.Append("Bomb ").Append(2).Append(" /").Append(3),
            _ => throw new ArgumentOutOfRangeException(nameof(what), what, null),
        };
    }

    [Theory]
    [MemberData(nameof(Written))]
    public void WrittenCharactersReadAsTheStringTheyMake(string what, string expected)
    {
        // Over a longer label, so characters left from before would show.
        var t = new Label { text = "a much longer label than any written here" };
        Write(t, what);
        Assert.Equal(expected, t.characters.ToString());
        Assert.Equal(expected, t.text);
        // Two reads with no write between them must hand back the same string object, so the
        // string has to be kept after the first read.
        Assert.Same(t.text, t.text);
    }

    [Fact]
    public void NumbersWrittenAgainAndAgainMakeNothing()
    {
        var t = new Label();
        long score = 0;
        float multiplier = 1f;
        int chars = 0;
        void Round(int i)
        {
            // Tripling soon carries the score through the whole width of a long, so short and very
            // long numbers both get written.
            score = score * 3 + i;
            multiplier += 0.05f;
            t.Clear().Append("Score ").Append(score);
            // Only the characters are read inside the round; reading text would make a string and
            // spoil the count of bytes.
            chars += t.characters.Length;
            t.Clear().Append('x').Append(multiplier, "F1");
            chars += t.characters.Length;
            t.Clear().Append("Stock ").Append(i - 500).Append(" /").Append(i);
            chars += t.characters.Length;
        }
        // Long enough once for the longest label below; the formatting code is run once, too.
        t.Clear().Append("Score ").Append(long.MinValue);
        for (int i = 0; i < 10; i++) Round(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) Round(i);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.True(chars > 0);
        // The last round has i = 9999, so it writes 9999 - 500 = 9499 and then 9999.
        Assert.Equal("Stock 9499 /9999", t.text);
    }

    [Fact]
    public void AppendingToALabelSetAsAStringGoesOnFromIt()
    {
        var t = new Label { text = "Seed" };
        t.Append(' ').Append(42);
        Assert.Equal("Seed 42", t.text);

        t.text = "None";
        Assert.Equal("None", t.characters.ToString());
        t.Clear();
        Assert.Equal("", t.text);
        Assert.True(t.characters.IsEmpty);
    }

    [Fact]
    public void ALongNumberStillFitsWhenTheBufferIsShort()
    {
        var t = new Label();
        var wide = new string('a', 29);
        // The three pieces are 29, 20 and 309 characters long, 358 together. The expected string
        // is formatted with the invariant culture, so the label must not follow the machine's own.
        t.Clear().Append(wide).Append(long.MinValue).Append(double.MaxValue, "F0");
        Assert.Equal(wide + long.MinValue.ToString(CultureInfo.InvariantCulture) + double.MaxValue.ToString("F0", CultureInfo.InvariantCulture), t.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CopiesShowTheirTemplatesCharactersAndWriteTheirOwn(bool recycled)
    {
        using var host = new HeadlessHost();
        var template = new Template("label") { recycled = recycled };
        template.root.AddComponent<RectTransform>();
        template.root.AddComponent<Label>().Clear().Append("Score ").Append(7);
        var given = new Template("caption");
        given.root.AddComponent<RectTransform>();
        given.root.AddComponent<Label>().text = "Start";

        Label? a = null, b = null, c = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            a = s.Instantiate(template, Vector3.zero, 0f, canvas).GetComponent<Label>();
            b = s.Instantiate(template, Vector3.zero, 0f, canvas).GetComponent<Label>();
            c = s.Instantiate(given, Vector3.zero, 0f, canvas).GetComponent<Label>();
        });
        // Only a is written to; b and the template must still read "Score 7", which fails if a
        // copy writes into characters it shares.
        a!.Clear().Append("Score ").Append(123456789);
        Assert.Equal("Score 7", b!.text);
        Assert.Equal("Score 7", template.root.GetComponent<Label>()!.text);
        Assert.Equal("Score 123456789", a.text);
        Assert.Equal("Start", c!.text);

        // A copy that wrote a longer label in its life comes back as its template shows it.
        host.scene.Destroy(a.entity);
        host.Tick();
        Label again = host.scene.Instantiate(template, Vector3.zero, 0f).GetComponent<Label>()!;
        // A recycled template hands back the very label that was destroyed, now holding its old,
        // longer text unless it is reset; otherwise a new object comes.
        Assert.Equal(recycled, ReferenceEquals(again, a));
        Assert.Equal("Score 7", again.characters.ToString());
    }
}
