/*
 * Checks and converts sound JSON in one pass, throwing at the first fault, so a caller gets a
 * complete object or an exception. ReadEffect and ReadScore both start in Parse and hand each
 * voice or instrument to ReadPatch, which enforces the ranges and field pairings that Synthesizer
 * relies on. For a score, ReadPattern lines rows up with channels and ReadSteps turns each token
 * into a number. The class keeps no state between calls; results hold plain values, since the
 * parsed document is disposed on return.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tandrel.Runtime.Audio.Synth;

/// <summary>
/// Turns the JSON files of content/audio into sound effects and music scores, failing with the file,
/// the JSON path and the field of the first thing that is wrong. The format is described in
/// content/audio/README.md.
/// </summary>
internal static partial class SoundFileReader
{
    /// <summary>
    /// The upper bound for each time field separately, not for the sound as a whole: a voice's
    /// delay, length and release may each reach it.
    /// </summary>
    private const double MaxSeconds = 60;
    private const double MaxFrequency = 48000;
    private const double MinFrequency = 1;
    private const double MaxVolume = 4;

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Group 1 is the letter, group 2 the optional accidental and group 3 the octave, which
    /// ReadSteps picks out by number. Matching is case-sensitive, so "c4" is refused.
    /// </summary>
    [GeneratedRegex(@"^([A-G])(#|b)?(-1|[0-9])$")]
    private static partial Regex NoteName();

    /// <summary>
    /// Indexed by letter minus 'A'. Octave numbers change at C, not at A, which is why A and B hold
    /// the largest offsets.
    /// </summary>
    private static readonly int[] NoteOffsets = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    public static SoundEffect ReadEffect(string file, string json)
    {
        using JsonDocument doc = Parse(file, json);
        var o = new JsonFields(file, "$", doc.RootElement);
        var effect = new SoundEffect { volume = (float)o.Number("volume", 0, MaxVolume, 1) };
        JsonElement voices = o.Array("voices");
        int i = 0;
        foreach (JsonElement v in voices.EnumerateArray())
            effect.voices.Add(ReadPatch(new JsonFields(file, $"$.voices[{i++}]", v), effect: true));
        if (effect.voices.Count == 0) throw o.Error("voices", "\"voices\" must hold at least one voice");
        o.RejectUnknown();
        return effect;
    }

    /// <summary>
    /// The sections are read in order of dependence: channels look up instruments, patterns need
    /// the full channel list and its instruments, and the order needs the pattern indices.
    /// </summary>
    public static MusicScore ReadScore(string file, string json)
    {
        using JsonDocument doc = Parse(file, json);
        var o = new JsonFields(file, "$", doc.RootElement);
        var score = new MusicScore
        {
            tempo = o.Number("tempo", 20, 400),
            stepsPerBeat = o.Integer("stepsPerBeat", 1, 16, 4),
            volume = (float)o.Number("volume", 0, MaxVolume, 1),
        };

        JsonFields instrumentFields = o.Object("instruments");
        var instruments = new Dictionary<string, SynthPatch>(StringComparer.Ordinal);
        // The names are copied to a list so that Names is not being enumerated while the body
        // calls Required on the same object.
        foreach (string name in instrumentFields.Names.ToList())
            instruments[name] = ReadPatch(new JsonFields(file, instrumentFields.Child(name), instrumentFields.Required(name)), effect: false);

        JsonElement channels = o.Array("channels");
        int ci = 0;
        foreach (JsonElement ce in channels.EnumerateArray())
        {
            var c = new JsonFields(file, $"$.channels[{ci++}]", ce);
            var channel = new MusicScore.Channel
            {
                name = c.String("name"),
                volume = (float)c.Number("volume", 0, MaxVolume, 1),
                pan = (float)c.Number("pan", -1, 1, 0),
            };
            string instrument = c.String("instrument");
            if (!instruments.TryGetValue(instrument, out SynthPatch? patch))
                throw c.Error("instrument", $"no instrument \"{instrument}\" (have: {string.Join(", ", instruments.Keys)})");
            // Channels that name the same instrument share one SynthPatch object, so changing it
            // through one channel changes it for the others.
            channel.instrument = patch;
            // Names must be unique because ReadPattern finds a row's channel by name and takes the
            // first match; a second channel of that name could never receive steps.
            if (score.channels.Any(x => x.name == channel.name)) throw c.Error("name", $"a channel \"{channel.name}\" comes earlier");
            c.RejectUnknown();
            score.channels.Add(channel);
        }
        if (score.channels.Count == 0) throw o.Error("channels", "\"channels\" must hold at least one channel");

        JsonFields patternFields = o.Object("patterns");
        var patternIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string name in patternFields.Names.ToList())
        {
            // Taken before the pattern is added, so the count equals the position it is about to
            // get.
            patternIndex[name] = score.patterns.Count;
            score.patterns.Add(ReadPattern(score, name, new JsonFields(file, patternFields.Child(name), patternFields.Required(name))));
        }

        JsonElement order = o.Array("order");
        int oi = 0;
        foreach (JsonElement entry in order.EnumerateArray())
        {
            string at = $"$.order[{oi++}]";
            // The kind is tested first because GetString throws on numbers and objects. With
            // patterns "a" and "b", the order ["a", "b", "a"] becomes 0, 1, 0.
            if (entry.ValueKind != JsonValueKind.String || !patternIndex.TryGetValue(entry.GetString()!, out int index))
                throw o.Error(at, "order", $"the order names no pattern {JsonFields.Describe(entry)} (have: {string.Join(", ", patternIndex.Keys)})");
            score.order.Add(index);
        }
        if (score.order.Count == 0) throw o.Error("order", "\"order\" must name at least one pattern");
        // An index into the order, not into the patterns: three entries allow 0 to 2. The empty
        // check has to come first, or the upper bound would be -1.
        score.loop = o.Integer("loop", 0, score.order.Count - 1, 0);
        o.RejectUnknown();

        // Runs on the finished score, since it judges the whole; null means accepted, and any text
        // is reported against the file as a whole.
        string? problem = Sequencer.FindProblem(score);
        if (problem is not null) throw o.Error("$", "", problem);
        return score;
    }

    private static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and positions from zero, hence the + 1. The column counts
            // bytes, so it runs ahead of the visible column after non-ASCII text.
            throw new SoundContentException(file, "$", "", $"not valid JSON (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}): {e.Message}", e);
        }
    }

    /// <summary>
    /// Shared by effect voices and instruments. The flag decides whether a pitch is demanded and
    /// whether delay and length are read.
    /// </summary>
    private static SynthPatch ReadPatch(JsonFields o, bool effect)
    {
        var p = new SynthPatch
        {
            wave = o.Enum<Waveform>("wave"),
            duty = (float)o.Number("duty", 0.01, 0.99, 0.5),
            volume = (float)o.Number("volume", 0, MaxVolume, 1),
            attack = (float)o.Number("attack", 0, MaxSeconds, 0),
            decay = (float)o.Number("decay", 0, MaxSeconds, 0),
            sustain = (float)o.Number("sustain", 0, 1, 1),
            release = (float)o.Number("release", 0, MaxSeconds, 0),
            frequencyEnd = (float?)o.OptionalNumber("frequencyEnd", MinFrequency, MaxFrequency),
            slideTime = (float?)o.OptionalNumber("slideTime", 0, MaxSeconds),
            slide = (float)o.Number("slide", -1000, 1000, 0),
            seed = (uint)o.Integer("seed", 0, int.MaxValue, 1),
        };
        // Tests for presence, because the value alone cannot tell a written 0.5 from the default.
        if (p.wave != Waveform.Square && o.Has("duty")) throw o.Error("duty", "\"duty\" belongs to the square wave only");

        // A null frequency is meaningful: an instrument then plays the pitches of its notes, and a
        // noise voice in an effect runs at the sample rate, drawing a new random value every
        // frame.
        if (o.TryGet("frequency", out JsonElement _))
            p.frequency = (float)o.Number("frequency", MinFrequency, MaxFrequency);
        else if (effect && p.wave != Waveform.Noise)
            throw o.Error("frequency", "\"frequency\" is missing (only noise may leave it out, for white noise)");
        // Synthesizer takes the glide ratio from both ends and uses 1 when either is absent, so a
        // lone "frequencyEnd" would be ignored without a word.
        if (p.frequencyEnd is not null && p.frequency is null)
            throw o.Error("frequencyEnd", "\"frequencyEnd\" needs a \"frequency\" to glide from");
        if (p.slideTime is not null && p.frequencyEnd is null)
            throw o.Error("slideTime", "\"slideTime\" needs a \"frequencyEnd\" to glide to");

        if (o.OptionalObject("vibrato") is JsonFields vib)
        {
            p.vibratoDepth = (float)vib.Number("depth", 0, 24);
            p.vibratoRate = (float)vib.Number("rate", 0, 100);
            p.vibratoDelay = (float)vib.Number("delay", 0, MaxSeconds, 0);
            vib.RejectUnknown();
        }

        // Synthesizer picks the offset by dividing time by the step and wrapping round the list:
        // with notes 0, 4, 7 and step 0.05, time 0.12 gives index 2, so 7 semitones. The lower
        // bound on the step keeps that division meaningful.
        if (o.OptionalObject("arpeggio") is JsonFields arp)
        {
            JsonElement notes = arp.Array("notes");
            var offsets = new List<float>();
            int i = 0;
            foreach (JsonElement n in notes.EnumerateArray())
            {
                if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out double semis) || semis < -48 || semis > 48)
                    throw arp.Error($"{arp.Child("notes")}[{i}]", "notes", $"each of \"notes\" must be a number of semitones from -48 to 48, not {JsonFields.Describe(n)}");
                offsets.Add((float)semis);
                i++;
            }
            if (offsets.Count == 0) throw arp.Error("notes", "\"notes\" must hold at least one offset");
            p.arpeggio = offsets.ToArray();
            p.arpeggioStep = (float)arp.Number("step", 0.001, MaxSeconds);
            arp.RejectUnknown();
        }

        // The cutoff's lower bound keeps it usable as the divisor of the sweep ratio. Resonance up
        // to 1 leaves the filter's damping, 2 - 1.9 * resonance, at 0.1 or more.
        if (o.OptionalObject("filter") is JsonFields flt)
        {
            p.filter = flt.Enum<FilterMode>("type");
            p.cutoff = (float)flt.Number("cutoff", 10, MaxFrequency);
            p.cutoffEnd = (float?)flt.OptionalNumber("cutoffEnd", 10, MaxFrequency);
            p.sweepTime = (float?)flt.OptionalNumber("sweepTime", 0, MaxSeconds);
            p.resonance = (float)flt.Number("resonance", 0, 1, 0);
            if (p.sweepTime is not null && p.cutoffEnd is null) throw flt.Error("sweepTime", "\"sweepTime\" needs a \"cutoffEnd\" to sweep to");
            flt.RejectUnknown();
        }

        if (effect)
        {
            // Read after the envelope because the default length is built from it: attack 0.01 and
            // decay 0.2 hold the voice for 0.21 seconds.
            p.delay = (float)o.Number("delay", 0, MaxSeconds, 0);
            // Unset, a voice is held through its attack and decay and then let go.
            p.length = (float)o.Number("length", 0, MaxSeconds, p.attack + p.decay);
        }
        o.RejectUnknown();
        return p;
    }

    private static MusicScore.Pattern ReadPattern(MusicScore score, string name, JsonFields o)
    {
        // The steps array runs parallel to score.channels, and a channel without a row keeps null
        // there. Length -1 means that no row has been read yet.
        var pattern = new MusicScore.Pattern { name = name, steps = new int[]?[score.channels.Count], length = -1 };
        string? lengthFrom = null;
        foreach (string channelName in o.Names.ToList())
        {
            int c = score.channels.FindIndex(x => x.name == channelName);
            JsonElement row = o.Required(channelName);
            if (c < 0) throw o.Error(channelName, $"no channel \"{channelName}\" (have: {string.Join(", ", score.channels.Select(x => x.name))})");
            int[] steps = ReadSteps(o, channelName, row, score.channels[c].instrument.frequency is not null);
            // The first row sets the length and lends its name to the message; later rows must
            // match it.
            if (pattern.length >= 0 && steps.Length != pattern.length)
                throw o.Error(channelName, $"\"{channelName}\" has {steps.Length} steps but \"{lengthFrom}\" has {pattern.length}; every channel of a pattern has the same number of steps");
            pattern.length = steps.Length;
            lengthFrom ??= channelName;
            pattern.steps[c] = steps;
        }
        // Catches both a pattern without rows (-1) and one whose rows are all empty (0).
        if (pattern.length <= 0) throw o.Error(o.path, name, $"pattern \"{name}\" has no steps");
        return pattern;
    }

    /// <summary>Steps written as text ("C4 . E4 - | G4 ...", bars "|" ignored) or as a list of the same tokens.</summary>
    private static int[] ReadSteps(JsonFields o, string channel, JsonElement row, bool fixedPitch)
    {
        // A null separator splits on any white space. Bars are dropped from text only; in a list
        // "|" is refused as a note. List items that are not strings keep their raw JSON text, so a
        // stray 4 is quoted in the error as "4".
        var tokens = new List<string>();
        if (row.ValueKind == JsonValueKind.String)
            tokens.AddRange(row.GetString()!.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|"));
        else if (row.ValueKind == JsonValueKind.Array)
            foreach (JsonElement t in row.EnumerateArray())
                tokens.Add(t.ValueKind == JsonValueKind.String ? t.GetString()! : t.GetRawText());
        else throw o.Error(channel, $"\"{channel}\" must be text of steps or a list of steps, not {JsonFields.Describe(row)}");

        var steps = new int[tokens.Count];
        for (int i = 0; i < tokens.Count; i++)
        {
            string token = tokens[i];
            string where = $"step {i + 1} \"{token}\" of \"{channel}\"";
            switch (token)
            {
                // Here continue moves on to the next token, so these three never reach the note
                // parsing below.
                case "-": steps[i] = MusicScore.Hold; continue;
                case ".": steps[i] = MusicScore.Rest; continue;
                case "x":
                    if (!fixedPitch) throw o.Error(channel, $"{where}: \"x\" strikes a fixed-pitch instrument; this channel's instrument plays notes such as C4");
                    steps[i] = MusicScore.Strike;
                    continue;
            }
            Match m = NoteName().Match(token);
            // Tested before the fixed-pitch rule, so a misspelt token is reported as such and not
            // as a note on the wrong kind of instrument.
            if (!m.Success) throw o.Error(channel, $"{where} is not a note (C4, F#3, Bb2), \"-\" (hold), \".\" (rest) or \"x\" (strike)");
            if (fixedPitch) throw o.Error(channel, $"{where}: this channel's instrument has its own \"frequency\"; strike it with \"x\"");
            // MIDI numbering, where octave -1 starts at 0: C4 is (4 + 1) * 12 + 0 = 60, and Bb2 is
            // 36 + 11 - 1 = 46.
            int midi = (int.Parse(m.Groups[3].Value) + 1) * 12 + NoteOffsets[m.Groups[1].Value[0] - 'A'] + m.Groups[2].Value switch { "#" => 1, "b" => -1, _ => 0 };
            // The pattern admits a few names beyond the MIDI range: Cb-1 gives -1 and G#9 gives
            // 128, while G9 is exactly 127.
            if (midi is < 0 or > 127) throw o.Error(channel, $"{where} is outside the range of notes C-1 to G9");
            steps[i] = midi;
        }
        return steps;
    }
}
