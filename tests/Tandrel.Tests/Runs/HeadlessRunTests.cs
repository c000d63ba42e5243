/*
 * Plays games through HeadlessRun and BalanceReport without a window and checks the RunResult that
 * comes back. The tests take the shipped content from ShippedContent.Value; the one about a
 * failing run loads an altered copy from a temporary folder. Results are compared by their JSON
 * lines, so two runs count as equal when their lines are. Between them the tests cover a cleared
 * stage, runs on several threads, a lost run, one cut at a frame limit and one that throws.
 */
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Runs;

/// <summary>Whole bot runs without a window, one at a time and many side by side.</summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// With stages = 1 the run ends after its first stage. No replay folder is set, so a run keeps
    /// no replay unless the caller adds replayDataDir.
    /// </summary>
    private static RunSettings FirstStage(int seed, GameManager.GameMode mode = GameManager.GameMode.Normal) =>
        new(seed, mode, PlayerController.AircraftType.Type_A) { stages = 1 };

    [Fact]
    public void AFirstStagePlayedByTheBotIsClearedRecordedAndTheSameForTheSameSeed()
    {
        using var data = new TempDataFolder();
        RunSettings settings = FirstStage(246810) with { replayDataDir = data.path };
        RunResult first = HeadlessRun.Play(ShippedContent.Value, settings);
        // The same settings object is played twice, folder included, so the two lines must agree
        // in full.
        RunResult again = HeadlessRun.Play(ShippedContent.Value, settings);
        RunResult other = HeadlessRun.Play(ShippedContent.Value, FirstStage(246811));

        Assert.Null(first.error);
        Assert.Equal((1, 1), (first.stage, first.cleared));
        StageRecord stage = Assert.Single(first.stages);
        Assert.True(stage.cleared && stage.bossBeaten, $"boss beaten {stage.bossBeaten}, used {stage.bossShare} of its time");
        // Both ends are shut out: a share near 0 would mean the boss fell at once, one near 1 that
        // its time had all but run out.
        Assert.InRange(stage.bossShare!.Value, 0.01f, 0.99f);
        Assert.True(first.kills > 20 && first.items > 0 && first.score > 0, first.ToJsonLine());
        Assert.True(first.playFrames < first.frames, "the title and fades are not play");

        Assert.Equal(first.ToJsonLine(), again.ToJsonLine());
        Assert.NotEqual(first.score, other.score);
        Assert.Null(other.replay);

        // The replay named in the line is the run's, every frame of it.
        Assert.NotNull(first.replay);
        Replay replay = Replay.Load(first.replay!, first.version);
        Assert.Equal((first.frames, first.settings.seed, first.score), (replay.frameCount, replay.seed, replay.score));
        // Two runs with the same seed were played into this folder, yet one file is expected: the
        // second must land on the first one's name.
        Assert.Single(Directory.GetFiles(ReplayStore.Folder(data.path)));
    }

    [Fact]
    public void RunsPlayedSideBySideOnTheirOwnThreadsComeOutAsEachDoesAlone()
    {
        RunSettings[] runs = [FirstStage(300001), FirstStage(300002, GameManager.GameMode.Hard), FirstStage(300003)];
        // One thread for each run, all reading the same loaded content. State shared between runs
        // would show as a line that differs from the run played alone; the comparison goes by
        // position, so PlayAll has to return results in the order of the settings.
        RunResult[] together = BalanceReport.PlayAll(ShippedContent.Value, runs, threads: runs.Length);
        RunResult[] alone = runs.Select(r => HeadlessRun.Play(ShippedContent.Value, r)).ToArray();
        Assert.Equal(alone.Select(r => r.ToJsonLine()), together.Select(r => r.ToJsonLine()));

        var report = new StringWriter();
        BalanceReport.Write(report, together, TimeSpan.FromSeconds(1), runs.Length);
        string[] lines = report.ToString().Split('\n');
        // The row for stage 1 is the third line of the report. All three runs clear it, hence
        // 100%, but they stop there, so none counts as a whole game won.
        Assert.StartsWith("    1     100%", lines[2]);
        Assert.Contains("whole: won 0%", report.ToString());
    }

    /// <summary>The aircraft that cannot shoot is worn down in the first stage; the last life, which lowers no stock, counts too.</summary>
    [Fact]
    public void ARunLostInItsFirstStageCountsEveryLifeLost()
    {
        // No stage limit is given here, so the run goes on until the lives are gone.
        RunResult run = HeadlessRun.Play(ShippedContent.Value, new RunSettings(31337, GameManager.GameMode.Normal, PlayerController.AircraftType.NoShot));
        Assert.Null(run.error);
        Assert.True(run.over && !run.won && !run.cut, run.ToJsonLine());
        Assert.Equal((1, 0, PlayerController.NormalStock), (run.stage, run.cleared, run.deaths));
        Assert.Equal(run.deaths, Assert.Single(run.stages).deaths);
    }

    [Fact]
    public void AnEndlessRunFliesTheFirstAircraftWhateverWasAskedFor()
    {
        // Type_C is asked for on purpose: the line must name the aircraft flown, not the one
        // requested. The limit of 600 frames ends the run, which is reported as cut and not as an
        // error.
        RunResult run = HeadlessRun.Play(ShippedContent.Value,
            new RunSettings(424242, GameManager.GameMode.Endless, PlayerController.AircraftType.Type_C) { longestFrames = 600 });
        Assert.Null(run.error);
        Assert.True(run.cut);
        Assert.Equal(600, run.frames);
        Assert.Contains("\"aircraft\":\"Type_A\"", run.ToJsonLine());
    }

    [Fact]
    public void ARunThatThrowsComesBackWithItsErrorInItsLine()
    {
        // A copy of the content whose item reserve is empty: the first drop after stage 1's list is used up throws.
        using var folder = new TempDataFolder();
        string content = Path.Combine(folder.path, "content");
        CopyFolder(Fixtures.RealContent(), content);
        string pools = Path.Combine(content, "items", "pools.json");
        // The pattern stops at the first closing bracket, so it empties the list only while the
        // list holds no nested array. It must be done before GameContent.Load reads the copy.
        File.WriteAllText(pools, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(pools), @"""reserve""\s*:\s*\[[^\]]*\]", "\"reserve\": []"));
        GameContent broken = GameContent.Load(content, ShippedContent.Sounds(content));

        RunResult run = HeadlessRun.Play(broken, FirstStage(246810));

        Assert.NotNull(run.error);
        Assert.Contains("reserve", run.error);
        // The error is looked for word for word, which works only while its text has no character
        // that JSON would escape.
        Assert.Contains(run.error, run.ToJsonLine());
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders; it does nothing when the folder is already
        // there.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
