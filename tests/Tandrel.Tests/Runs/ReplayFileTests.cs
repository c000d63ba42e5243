/*
 * Checks the replay file format and the store that prunes old replays, without playing a game.
 * Small builds a replay in memory, which the tests turn into bytes, damage in a chosen way or hand
 * to ReplayStore. The reading tests use Replay.Read for bytes and Replay.Load for a file on disk,
 * both told which game version is reading. The store's test sets file times by hand, so that which
 * replays are latest does not hang on how fast the loop runs.
 */
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Runs;

/// <summary>The replay file: what it keeps, what it refuses, and the folder that keeps each mode's latest and best.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Serves as the version that writes and the one that reads; its length also places the end of
    /// the head in the damaged files.
    /// </summary>
    private const string Version = "0.1.0";

    /// <summary>A small replay as a recorder would make it: a few stretches of input and a checksum for each second.</summary>
    private static Replay Small(GameManager.GameMode mode = GameManager.GameMode.Hard, long score = 9876, int seed = 31337, string version = Version)
    {
        var r = new Replay
        {
            version = version, seed = seed, mode = mode, aircraft = PlayerController.AircraftType.Type_C, touchSensitivity = 0.7f,
            adReady = true, score = score, stage = 2,
        };
        var still = new FrameInput(FrameInput.Flags.PrimaryButton, Vector2.zero, new Vector2(10f, 20f), 1UL << (int)KeyCode.Space, 0, 540, 960, FrameEvents.None);
        // One hundred equal frames, which the replay should keep as a single run of input.
        for (int i = 0; i < 100; i++) r.Add(still);
        // The finger moves in each of these 30 frames, so no two neighbours are equal and each
        // becomes a run of its own. The phase is stored plus one, which leaves zero to mean that
        // no finger is down. Setting flags anew also lets go of the primary button.
        for (int i = 0; i < 30; i++)
            r.Add(still with { flags = (FrameInput.Flags)((int)TouchPhase.Moved + 1), finger = new Vector2(i, 2f * i), events = i == 3 ? FrameEvents.FocusLost : FrameEvents.None });
        r.checksums.Add(new RunChecksum(1, 2, 3, 4, 5));
        r.checksums.Add(new RunChecksum(6, 7, 8, 9, 10));
        return r;
    }

    [Fact]
    public void AReplayReadsBackAsItWasWrittenWithRepeatedFramesKeptOnce()
    {
        Replay written = Small();
        Replay read = Replay.Read(written.ToBytes(), "small", Version);

        Assert.Equal((written.seed, written.mode, written.aircraft, written.touchSensitivity, written.adReady, written.score, written.stage),
            (read.seed, read.mode, read.aircraft, read.touchSensitivity, read.adReady, read.score, read.stage));
        Assert.Equal(130, read.frameCount);
        // One run for the 100 still frames and 30 for the moving ones, while Frames() must still
        // unfold them to 130.
        Assert.Equal(31, read.runs.Count);
        Assert.Equal(written.Frames(), read.Frames());
        Assert.Equal(written.checksums, read.checksums);
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "other version", "was recorded by Tandrel 0.0.9, and this is Tandrel 0.1.0" },
        { "empty", "is not a Tandrel replay" },
        { "text", "is not a Tandrel replay" },
        { "cut after the head", "cut short" },
        { "cut in the body", "cut short" },
        { "cut before its hash", "cut short" },
        { "a byte of the body changed", "damaged" },
        { "unknown mode", "names a game mode (7) this game does not have" },
        { "garbage after the head", "cut short" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatCannotBePlayedIsRefusedWithWhatIsWrong(string kind, string message)
    {
        byte[] good = Small().ToBytes();
        // The text is 15 bytes, then one byte, then the 5 of the version, so head is 21. Offset
        // head + 1 holds the game mode, and the two cuts at head + 2 end just after it.
        int head = "TANDREL-REPLAY\n".Length + 1 + Version.Length;
        byte[] bytes = kind switch
        {
            "other version" => Small(version: "0.0.9").ToBytes(),
            "empty" => [],
            "text" => "{\"seed\": 1}"u8.ToArray(),
            "cut after the head" => good[..(head + 2)],
            "cut in the body" => good[..(good.Length / 2)],
            "cut before its hash" => good[..^4],
            "a byte of the body changed" => Changed(good, good.Length - 20),
            "unknown mode" => Changed(good, head + 1, 7),
            "garbage after the head" => [.. good[..(head + 2)], .. Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11))],
            _ => throw new ArgumentException(kind),
        };
        using var folder = new TempDataFolder();
        string path = folder.File("bad.replay");
        File.WriteAllBytes(path, bytes);
        // The file is read as Version, so the replay written as 0.0.9 is refused for its version
        // alone.
        ReplayException e = Assert.Throws<ReplayException>(() => Replay.Load(path, Version));
        Assert.Contains(message, e.Message);
        // The message opens with the path, so whoever reads it knows which file was refused.
        Assert.StartsWith(path, e.Message);
    }

    private static byte[] Changed(byte[] bytes, int at, byte? to = null)
    {
        byte[] copy = (byte[])bytes.Clone();
        // Without a given value the byte is xored with a nonzero mask, so it is sure to differ
        // from what it was. The clone keeps the caller's array as it was.
        copy[at] = to ?? (byte)(copy[at] ^ 0x5a);
        return copy;
    }

    [Fact]
    public void TheFolderKeepsEachModesLatestAndBestAndRemovesTheRest()
    {
        using var folder = new TempDataFolder();
        var paths = new List<string>();
        // Scores rise and then fall, none the same: the ten best are the 11th to the 20th, the ten latest the last.
        for (int i = 0; i < 30; i++)
        {
            // The + i breaks ties: without it i = 10 and i = 20 would both score 950. With it they
            // score 960 and 970, and i = 21 scores 961, so the ten best are exactly 11 to 20.
            string path = ReplayStore.Keep(folder.path, Small(GameManager.GameMode.Normal, score: 1000 - Math.Abs(15 - i) * 10 + i, seed: i));
            // One minute apart, since files written in a quick loop could share a time and leave
            // the latest ten undecided.
            File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
            paths.Add(path);
        }
        // A score of 1 would lose to the Normal runs, so this file stays only if each mode is
        // judged by itself.
        string endless = ReplayStore.Keep(folder.path, Small(GameManager.GameMode.Endless, score: 1));
        string kept = ReplayStore.Keep(folder.path, Small(GameManager.GameMode.Normal, score: 0, seed: 99));

        string[] left = Directory.GetFiles(ReplayStore.Folder(folder.path)).Order().ToArray();
        // Nine of the loop's files (21 to 29) and the one just kept make the ten latest, 11 to 20
        // are the ten best, and the endless one brings the total to 21.
        var expected = new[] { endless, kept }
            .Concat(paths.Skip(21))                     // the latest, with the one just kept
            .Concat(paths.Skip(11).Take(10))            // the best
            .Distinct().Order().ToArray();
        Assert.Equal(expected, left);
        // The name carries mode, seed, aircraft and score, in that order.
        Assert.Contains("normal-99-Type_C-0-", Path.GetFileName(kept));
    }
}
