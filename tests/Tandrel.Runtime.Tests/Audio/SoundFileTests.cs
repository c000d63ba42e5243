
/*
 * Checks how sound files on disk become a bank, and how bad ones are reported. Each test writes
 * small JSON files into a temporary folder of its own and then runs SoundBank.Check, which returns
 * the problems, or SoundBank.Load, which throws one exception carrying all of them. Bad files come
 * from a table of cases, many of them put together by Score from a few shared JSON pieces. The
 * folder is deleted after each test.
 */
namespace Tandrel.Runtime.Tests.Audio;

public sealed class SoundFileTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests and runs from seeing each other's files. The folder itself does
    /// not exist until the first Write.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tandrel-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that is not there throws, so a test that failed before writing
        // anything would otherwise fail again here.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Takes a name with forward slashes, creates the folders it needs and returns the full path,
    /// which tests compare with the file named in a problem.
    /// </summary>
    private string Write(string name, string json)
    {
        string path = Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    private const string Tone = """{ "wave": "square", "frequency": 440, "decay": 0.1, "sustain": 0 }""";

    /// <summary>
    /// Each argument is raw JSON pasted in unquoted. There is no parameter for the tempo or the
    /// loop, so cases that need another value edit the finished text with Replace.
    /// </summary>
    private static string Score(string instruments, string channels, string patterns, string order = "[\"a\"]") =>
        $$"""{ "tempo": 120, "instruments": {{instruments}}, "channels": {{channels}}, "patterns": {{patterns}}, "order": {{order}} }""";

    /// <summary>
    /// The drum has a frequency of its own and is struck with "x", while the lead takes its pitch
    /// from notes. The note-on-drum case depends on that difference.
    /// </summary>
    private const string Lead = """{ "lead": { "wave": "square" }, "drum": { "wave": "noise", "frequency": 8000, "decay": 0.05, "sustain": 0 } }""";
    private const string Channels = """[ { "name": "lead", "instrument": "lead" }, { "name": "drum", "instrument": "drum" } ]""";

    /// <summary>
    /// Each row gives the file name, its content, the expected JSON path, the field and a fragment
    /// of the message. A row must hold exactly one problem, as the test accepts no second one.
    /// Problems of a whole file use "$" and an empty field. A misspelt required field is reported
    /// once, under the name it should have. The too-long case has 201 steps of one beat at tempo
    /// 20: 3 seconds each, 603 in all, just over the limit of 600.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadFiles => new()
    {
        { "sfx/unknown-field.json", """{ "voices": [ { "wave": "sine", "frequency": 440, "cutof": 900 } ] }""", "$.voices[0].cutof", "cutof", "unknown field" },
        { "sfx/misspelt.json", """{ "voices": [ { "wave": "saw", "frequency": 440, "filter": { "type": "lowPass", "cutof": 900 } } ] }""", "$.voices[0].filter.cutoff", "cutoff", "is \"cutof\" a misspelling" },
        { "sfx/wrong-type.json", """{ "voices": [ { "wave": "saw", "frequency": 440, "filter": { "type": "lowPass", "cutoff": "high" } } ] }""", "$.voices[0].filter.cutoff", "cutoff", "must be a number" },
        { "sfx/out-of-range.json", """{ "voices": [ { "wave": "square", "frequency": 440, "duty": 1.5 } ] }""", "$.voices[0].duty", "duty", "from 0.01 to 0.99" },
        { "sfx/bad-wave.json", """{ "voices": [ { "wave": "sawtooth", "frequency": 440 } ] }""", "$.voices[0].wave", "wave", "\"saw\"" },
        { "sfx/no-frequency.json", """{ "voices": [ { "wave": "sine" } ] }""", "$.voices[0].frequency", "frequency", "is missing" },
        { "sfx/no-voices.json", """{ "volume": 0.5, "voices": [] }""", "$.voices", "voices", "at least one voice" },
        { "sfx/broken.json", """{ "voices": [ """, "$", "", "not valid JSON" },
        { "music/no-instrument.json", Score(Lead, """[ { "name": "bass", "instrument": "bass" } ]""", """{ "a": { "bass": "C2" } }"""), "$.channels[0].instrument", "instrument", "no instrument \"bass\"" },
        { "music/uneven-pattern.json", Score(Lead, Channels, """{ "a": { "lead": "C4 - . .", "drum": "x . x" } }"""), "$.patterns.a.drum", "drum", "3 steps but \"lead\" has 4" },
        { "music/bad-note.json", Score(Lead, Channels, """{ "a": { "lead": "C4 H4 . ." } }"""), "$.patterns.a.lead", "lead", "step 2 \"H4\"" },
        { "music/note-on-drum.json", Score(Lead, Channels, """{ "a": { "drum": "x C4" } }"""), "$.patterns.a.drum", "drum", "strike it with \"x\"" },
        { "music/unknown-pattern.json", Score(Lead, Channels, """{ "a": { "lead": "C4" } }""", "[\"a\", \"b\"]"), "$.order[1]", "order", "no pattern \"b\"" },
        { "music/endless-note.json", Score(Lead, Channels, """{ "intro": { "lead": "C4 -" }, "a": { "lead": "- -", "drum": "x ." } }""", "[\"intro\", \"a\"]").Replace("] }", "], \"loop\": 1 }"), "$", "", "holds its last intro note forever" },
        // One note held for ten minutes and three seconds: rendered ahead, over 400 MB of samples.
        { "music/too-long.json", Score(Lead, Channels, $$"""{ "a": { "lead": "C4{{string.Concat(Enumerable.Repeat(" -", 200))}}" } }""").Replace("\"tempo\": 120", "\"tempo\": 20, \"stepsPerBeat\": 1"), "$", "", "at most 600 seconds" },
        { "loose.json", """{ "voices": [ {{Tone}} ] }""", "$", "", "go in sfx/" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileIsReportedWithFilePathAndField(string name, string json, string jsonPath, string field, string message)
    {
        string path = Write(name, json);
        // A valid neighbour shows that the check reports the bad file alone and does not blame the
        // rest of the folder.
        Write("sfx/good.json", $$"""{ "voices": [ {{Tone}} ] }""");

        SoundContentException problem = Assert.Single(SoundBank.Check(folder));

        Assert.Equal(path, problem.file);
        Assert.Equal(jsonPath, problem.jsonPath);
        Assert.Equal(field, problem.field);
        // Only a fragment has to match, so the wording around it can change without breaking the
        // row.
        Assert.Contains(message, problem.problem);
        Assert.StartsWith($"{path}: {jsonPath}: ", problem.Message);
    }

    [Fact]
    public void LoadFailsListingEveryBadFileAndNothingElse()
    {
        Write("sfx/good.json", $$"""{ "voices": [ {{Tone}} ] }""");
        // One bad file in each folder, a voice with no frequency and a score with tempo 0, shows
        // that loading does not stop at the first failure.
        string first = Write("sfx/a.json", """{ "voices": [ { "wave": "sine" } ] }""");
        string second = Write("music/b.json", """{ "tempo": 0 }""");

        var e = Assert.Throws<SoundBankException>(() => SoundBank.Load(folder));

        // Both sides are sorted because the order of the problems is not part of the rule.
        // Comparing whole lists also demands one problem per bad file and none for the good one.
        Assert.Equal(new[] { first, second }.Order(), e.problems.Select(p => p.file).Order());
        Assert.Contains(first, e.Message);
        Assert.Contains(second, e.Message);
    }

    [Fact]
    public void SoundsAreNamedByTheirPathAndAMissingOneIsNamedInTheError()
    {
        Write("sfx/ui/click.json", $$"""{ "voices": [ {{Tone}} ] }""");
        // A file that is not a sound is passed over: it neither fails the load nor appears among
        // the names.
        Write("README.md", "not a sound");
        SoundBank bank = SoundBank.Load(folder);

        // The name is the path below the folder, with forward slashes and without the extension.
        Assert.Equal(new[] { "sfx/ui/click" }, bank.names);
        Assert.True(bank.Has("sfx/ui/click"));
        Assert.Equal("sfx/ui/click", bank.Get("sfx/ui/click").name);
        // Asking twice gives the same clip object, so users of one sound share it.
        Assert.Same(bank.Get("sfx/ui/click"), bank.Get("sfx/ui/click"));
        // Leaves out the "ui" folder: a sound is found by its full name only, and the error quotes
        // the name that was asked for.
        var missing = Assert.Throws<KeyNotFoundException>(() => bank.Get("sfx/click"));
        Assert.Contains("\"sfx/click\"", missing.Message);
    }
}
