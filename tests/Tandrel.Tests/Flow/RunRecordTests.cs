/*
 * Checks how a finished run becomes a record, first in RunList.File alone and then through a whole
 * run and its save file. The list tests pass in score lists and compare the order, length and
 * identity of the entries that come back. The later tests play a run to its end, wait for the
 * title to load and examine the saved data, two of them with a new SaveDataManager in another
 * scene. Play time is checked there as well, against the host's clock.
 */
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Player;
using Tandrel.Services;

namespace Tandrel.Tests.Flow;

public class RunRecordTests
{
    /// <summary>
    /// Fills the list from the front and leaves the remaining places unplayed with their own score.
    /// It takes no more scores than the list has places; one more would index past the end.
    /// </summary>
    private static RunData[] List(params long[] scores)
    {
        RunData[] list = SaveData.EmptyRunList();
        for (int i = 0; i < scores.Length; i++) list[i] = new RunData { wasPlayed = true, score = scores[i] };
        return list;
    }

    private static RunData Run(long score) => new() { wasPlayed = true, score = score, playerType = 2, itemIDs = [4, 1] };

    /// <summary>
    /// Columns are the scores on file, the new score and the index it should get, with -1 for not
    /// filed. With 900, 800, 800, 700 on file, a new 800 beats neither 800, so the first record it
    /// beats is 700 at index 3. A 100 beats none of the four and takes the first empty place, index
    /// 4.
    /// </summary>
    public static TheoryData<long[], long, int> Filings => new()
    {
        // Into a fresh list the run comes first and the empty places shift down.
        { [], 5000, 0 },
        // A tie goes after the runs it ties with.
        { [900, 800, 800, 700], 800, 3 },
        { [900, 800, 800, 700], 901, 0 },
        { [900, 800, 800, 700], 100, 4 },
        // Beating no record files nothing: the lowest of a full list, and a score of 0 against empty places.
        { [2000, 1900, 1800, 1700, 1600, 1500, 1400, 1300, 1200, 1000], 1000, -1 },
        { [], 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Filings))]
    public void ARunIsFiledBeforeTheFirstRecordItBeats(long[] scores, long score, int expectedPlace)
    {
        RunData[] before = List(scores);
        RunData run = Run(score);
        RunData[] after = RunList.File(before, run);

        Assert.Equal(SaveData.RunListLength, after.Length);
        if (expectedPlace < 0)
        {
            // An unfiled run leaves the same entries in the same order.
            Assert.Equal(before, after);
            return;
        }
        Assert.Same(run, after[expectedPlace]);
        Assert.Equal(before.Take(expectedPlace), after.Take(expectedPlace));
        // Records from the run's place on move down by one and the last drops out. For place 3 in
        // a list of ten, the six entries at 3 to 8 must reappear at 4 to 9.
        Assert.Equal(before.Skip(expectedPlace).Take(SaveData.RunListLength - expectedPlace - 1), after.Skip(expectedPlace + 1));
    }

    /// <summary>
    /// Two entries become three, not ten: code that reads a filed list cannot count on its full
    /// length.
    /// </summary>
    [Fact]
    public void AShortListFromAnOldFileGrowsByTheRunButIsNotPadded()
    {
        RunData[] before = [new RunData { wasPlayed = true, score = 300 }, new RunData { wasPlayed = true, score = 100 }];
        RunData[] after = RunList.File(before, Run(200));
        Assert.Equal(new long[] { 300, 200, 100 }, after.Select(r => r.score));
    }

    /// <summary>
    /// The twelve scores fall from 1200 to 100. A 5000 goes in at the front, while a 0 beats
    /// nothing and leaves 1200 first, yet both results have ten entries.
    /// </summary>
    [Theory]
    [InlineData(5000L)]
    [InlineData(0L)]
    public void AListLongerThanTenFromAFileIsCutToTenWhetherOrNotTheRunIsFiled(long score)
    {
        RunData[] before = Enumerable.Range(0, 12).Select(i => new RunData { wasPlayed = true, score = 1200 - 100 * i }).ToArray();
        RunData[] after = RunList.File(before, Run(score));

        Assert.Equal(SaveData.RunListLength, after.Length);
        Assert.Equal(score > 0 ? 5000 : 1200, after[0].score);
    }

    /// <summary>
    /// Answers with success at once, inside the call, and keeps the reported scores with their
    /// boards for the test to compare.
    /// </summary>
    private sealed class ScoreBoard : IGameServicesClient
    {
        public readonly List<(long score, string board)> scores = new();
        public void Authenticate(Action<bool> done) => done(true);
        public void ReportScore(long score, string boardId, Action<bool> done) { scores.Add((score, boardId)); done(true); }
        public void ReportProgress(string achievementId, double progress, Action<bool> done) => done(true);
        public void ShowLeaderboardUI() { }
        public void ShowAchievementsUI() { }
    }

    /// <summary>
    /// Type_D is asked for, but an endless run is played and filed as Type_A.
    /// </summary>
    [Fact]
    public void AnEndlessRunIsFiledAsTheFirstAircraftWithItsItemsAndSaved()
    {
        using var run = new RunFixture(GameManager.GameMode.Endless, aircraft: PlayerController.AircraftType.Type_D);
        var board = new ScoreBoard();
        // The client is static, so it is set after the fixture is built and before the run ends,
        // when the score is reported.
        LeaderBoardManager.client = board;
        run.StartPlaying();
        run.manager.AddItemList(22, new Tandrel.Runtime.Rendering.Sprite("items/field", new Tandrel.Runtime.Maths.Vector2(1, 1)));
        run.manager.AddItemList(5, new Tandrel.Runtime.Rendering.Sprite("items/side", new Tandrel.Runtime.Maths.Vector2(1, 1)));
        run.manager.AddScore(4321, applyMultiplier: false);

        run.manager.GameOver();
        run.host.RunSeconds(3.6f);

        Assert.Equal(1, run.titleLoads);
        Assert.Equal(4321, GameManager.lastScore);
        Assert.Equal(new[] { (4321L, LeaderBoardManager.AndroidIDs.leaderBoardId_endless) }, board.scores);

        // What reached the file, read back the way the title scene will.
        var reader = new SaveDataManager();
        // The load callback replaces the first reader with a component in a new scene, so the
        // values below come from the file and not from the run's own manager.
        run.host.Load(s => reader = s.CreateEntity("GameController").AddComponent<SaveDataManager>(), "Check");
        SaveData saved = reader.GetData();
        Assert.Equal(4321, saved.highScore_endless);
        // The endless score must leave the normal high score and, below, the normal run list
        // untouched.
        Assert.Equal(0, saved.highScore);
        RunData filed = saved.runDatas_endless[0];
        Assert.True(filed.wasPlayed);
        Assert.Equal(4321, filed.score);
        Assert.Equal((int)PlayerController.AircraftType.Type_A, filed.playerType);
        Assert.Equal(new[] { 22, 5 }, filed.itemIDs);
        Assert.Equal(1, saved.defeatTimes);
        Assert.True(saved.foundItems[22]);
        Assert.False(saved.runDatas[0].wasPlayed);
    }

    /// <summary>
    /// Played time is 50 + 3 s, and the wait for the title adds about 3.5 s, which gives 56 or 57.
    /// Had the pause counted, the total would pass 86 s and the minutes would read 1.
    /// </summary>
    [Fact]
    public void PlayTimeCountsWholeSecondsOfFlowingTimeOnly()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.host.RunSeconds(50f);
        run.manager.Pause();
        run.host.RunSeconds(30f);
        run.manager.Resume();
        run.host.RunSeconds(3f);

        run.manager.GameOver();
        run.host.RunSeconds(3.6f);

        var reader = new SaveDataManager();
        run.host.Load(s => reader = s.CreateEntity("GameController").AddComponent<SaveDataManager>(), "Check");
        PlayTime played = reader.GetData().playTime;
        // The stage title's taps and fades count, the 30 paused seconds do not, the fraction is dropped.
        Assert.Equal(0, played.hours);
        Assert.Equal(0, played.minutes);
        Assert.InRange(played.seconds, 56, 57);
    }

    /// <summary>
    /// Half an hour is 108000 frames at 60 a second, enough for a tiny error in each to add up to a
    /// lost second.
    /// </summary>
    [Fact]
    public void HalfAnHourAtTheStageTitleCountsEverySecondOfIt()
    {
        using var run = new RunFixture();
        run.host.RunSeconds(30 * 60f);
        run.manager.GameOver();
        // Stops at the frame that opens the title, so the frame count read next covers the same
        // span as the saved time.
        Assert.True(run.host.RunUntil(() => run.titleLoads == 1, 300));

        // The run's clock ran from the first frame to the one that opened the title.
        int seconds = run.host.time.FrameCount / 60;
        PlayTime played = run.manager.saveDataManager.GetData().playTime;
        // Whole seconds are split by integer division: 1803 would give 0 hours, 30 minutes and 3
        // seconds.
        Assert.Equal((seconds / 3600, seconds / 60 % 60, seconds % 60), (played.hours, played.minutes, played.seconds));
    }
}
