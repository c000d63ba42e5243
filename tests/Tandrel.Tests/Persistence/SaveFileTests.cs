/*
 * Tests how the player's record travels between memory and .savedata.json: fresh defaults, full
 * round trips, damaged or partial files, refused writes and deletion. The usual path is to start a
 * scene holding a SaveDataManager, change the object GetData returns, call Save, then read the
 * file or load it again under a second HeadlessHost on the same folder. That second host stands
 * for the next launch, so what it sees must have come from disk. FreshFileText and AssertFresh
 * describe the default record as text and as an object, and several tests build their input by
 * editing that text.
 */
using System.Text;
using Tandrel.Persistence;
using Tandrel.Services;

namespace Tandrel.Tests.Persistence;

public class SaveFileTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// Field initializers run before the constructor body, so the folder already exists when the
    /// host is given its path.
    /// </summary>
    public SaveFileTests() => host = new HeadlessHost(dataPath: folder.path);

    public void Dispose()
    {
        // The host goes first, so the runtime has ended before its data folder is removed.
        host.Dispose();
        folder.Dispose();
    }

    private string SavePath => folder.File(".savedata.json");

    /// <summary>
    /// Loads a scene with one manager on the given host, or on the test's own. Callers use GetData
    /// straight after this without a Tick, so the file must have been read by the time Load
    /// returns. Calling it again on the same host plays the part of a scene change within one
    /// launch.
    /// </summary>
    private SaveDataManager StartScene(HeadlessHost? on = null)
    {
        SaveDataManager? manager = null;
        (on ?? host).Load(s => manager = s.CreateEntity("GameController").AddComponent<SaveDataManager>());
        return manager!;
    }

    /// <summary>The next launch of the app: a new runtime on the same data folder.</summary>
    private SaveData LoadInNewLaunch() => LoadInNewLaunch(folder.path);

    /// <summary>
    /// The launch is disposed on return, but the record is an ordinary object that can still be
    /// inspected. The test's own host stays alive meanwhile.
    /// </summary>
    private SaveData LoadInNewLaunch(string dataPath)
    {
        using var launch = new HeadlessHost(dataPath: dataPath);
        return StartScene(launch).GetData();
    }

    /// <summary>
    /// The exact text of a default save, with key order, no spaces, a whole float written as 1 and
    /// the quality as its number. Tests cut pieces out of it with Replace, so a change to the
    /// format has to be made here and in their search strings too.
    /// </summary>
    private static string FreshFileText()
    {
        string emptyRun = "{\"wasPlayed\":false,\"score\":0,\"playerType\":0,\"itemIDs\":[]}";
        string runList = "[" + string.Join(",", Enumerable.Repeat(emptyRun, 10)) + "]";
        return "{\"highScore\":0,\"highScore_hard\":0,\"highScore_endless\":0,"
            + "\"playTime\":{\"hours\":0,\"minutes\":0,\"seconds\":0},"
            + "\"victoryTimes\":0,\"defeatTimes\":0,"
            + "\"foundItems\":[" + string.Join(",", Enumerable.Repeat("false", 200)) + "],"
            + "\"enemyKillTimes\":0,\"bossKillTimes\":0,"
            + "\"runDatas\":" + runList + ",\"runDatas_hard\":" + runList + ",\"runDatas_endless\":" + runList + ","
            + "\"achievements\":{\"stageClear_1\":false,\"stageClear_2\":false,\"stageClear_3\":false,\"stageClear_4\":false,"
            + "\"stageClear_5\":false,\"defeatSecretBoss\":false,\"completeCollection\":false},"
            + "\"gameOption\":{\"bgmVolume\":0.5,\"seVolume\":0.5,\"touchSensitivity\":1,\"graphicQuality\":1},"
            + "\"requestedReview\":false}";
    }

    /// <summary>
    /// Covers scores, play time, found items, runs and options. Counters, achievements and
    /// requestedReview are not looked at, so a test that relies on one of those asserts it itself.
    /// </summary>
    private static void AssertFresh(SaveData data)
    {
        Assert.Equal(0, data.highScore + data.highScore_hard + data.highScore_endless);
        Assert.Equal("0h0m0s", data.playTime.ToString());
        Assert.Equal(200, data.foundItems.Length);
        Assert.DoesNotContain(true, data.foundItems);
        foreach (RunData[] list in new[] { data.runDatas, data.runDatas_hard, data.runDatas_endless })
        {
            Assert.Equal(10, list.Length);
            Assert.All(list, r => Assert.True(!r.wasPlayed && r.score == 0 && r.itemIDs.Length == 0));
        }
        Assert.Equal((0.5f, 0.5f, 1f, GameOption.GraphicQuality.Medium),
            (data.gameOption.bgmVolume, data.gameOption.seVolume, data.gameOption.touchSensitivity, data.gameOption.graphicQuality));
    }

    [Fact]
    public void FirstStartUsesAFreshRecordAndTheFirstSaveWritesItAsOneCompactLine()
    {
        SaveDataManager manager = StartScene();
        // Starting up must not create the file; it first appears with Save.
        Assert.False(File.Exists(SavePath));
        AssertFresh(manager.GetData());
        Assert.Equal(folder.path + "/.savedata.json", manager.GetSaveDataFilePath());

        manager.Save();

        byte[] bytes = File.ReadAllBytes(SavePath);
        Assert.Equal((byte)'{', bytes[0]); // no byte-order mark
        Assert.Equal(FreshFileText(), Encoding.UTF8.GetString(bytes));
        // The single entry also shows that the write left no .tmp file behind.
        Assert.Equal(new[] { ".savedata.json" }, folder.FileNames());
    }

    /// <summary>
    /// The values are picked to expose loss: numbers at the limits of their types, the first and
    /// last index of a list, a repeated item ID and a float with no short decimal form.
    /// </summary>
    [Fact]
    public void EveryFieldComesBackFromTheFileInTheNextLaunch()
    {
        SaveDataManager manager = StartScene();
        SaveData data = manager.GetData();
        data.highScore = 9_007_199_254_740_993; // 2^53 + 1: lost if the number ever passes through a double
        data.highScore_hard = long.MaxValue;
        data.highScore_endless = -3;
        data.playTime = new PlayTime(12, 3, 45);
        data.victoryTimes = 4;
        data.defeatTimes = int.MaxValue;
        data.foundItems[0] = data.foundItems[39] = data.foundItems[199] = true;
        data.enemyKillTimes = 1234;
        data.bossKillTimes = 56;
        data.runDatas[0] = new RunData { wasPlayed = true, score = 5000, playerType = 2, itemIDs = [3, 1, 3, 39] };
        data.runDatas_hard[9] = new RunData { wasPlayed = true, score = 1, playerType = 4, itemIDs = [0] };
        // Replaces the usual ten runs with a list of one, which must come back as one and not be
        // padded to ten.
        data.runDatas_endless = [new RunData { wasPlayed = true, score = 77 }];
        data.achievements = new Achievements { stageClear_1 = true, stageClear_3 = true, stageClear_5 = true, completeCollection = true };
        data.gameOption = new GameOption { bgmVolume = 0.1f, seVolume = 1f / 3f, touchSensitivity = 0.7f, graphicQuality = GameOption.GraphicQuality.High };
        data.requestedReview = true;
        manager.Save();

        SaveData loaded = LoadInNewLaunch();

        Assert.Equal((9_007_199_254_740_993L, long.MaxValue, -3L), (loaded.highScore, loaded.highScore_hard, loaded.highScore_endless));
        Assert.Equal((12, 3, 45), (loaded.playTime.hours, loaded.playTime.minutes, loaded.playTime.seconds));
        Assert.Equal((4, int.MaxValue, 1234, 56), (loaded.victoryTimes, loaded.defeatTimes, loaded.enemyKillTimes, loaded.bossKillTimes));
        Assert.Equal(new[] { 0, 39, 199 }, Enumerable.Range(0, 200).Where(i => loaded.foundItems[i]));
        Assert.Equal((true, 5000L, 2), (loaded.runDatas[0].wasPlayed, loaded.runDatas[0].score, loaded.runDatas[0].playerType));
        Assert.Equal(new[] { 3, 1, 3, 39 }, loaded.runDatas[0].itemIDs);
        // The neighbour of the filled run must stay unplayed, which shows that runs keep their
        // positions in the list.
        Assert.False(loaded.runDatas[1].wasPlayed);
        Assert.Equal((true, 1L, 4), (loaded.runDatas_hard[9].wasPlayed, loaded.runDatas_hard[9].score, loaded.runDatas_hard[9].playerType));
        Assert.Equal(new[] { 0 }, loaded.runDatas_hard[9].itemIDs);
        Assert.Equal(77, Assert.Single(loaded.runDatas_endless).score);
        Achievements a = loaded.achievements;
        Assert.Equal(new[] { true, false, true, false, true, false, true },
            new[] { a.stageClear_1, a.stageClear_2, a.stageClear_3, a.stageClear_4, a.stageClear_5, a.defeatSecretBoss, a.completeCollection });
        Assert.Equal((0.1f, 1f / 3f, 0.7f, GameOption.GraphicQuality.High),
            (loaded.gameOption.bgmVolume, loaded.gameOption.seVolume, loaded.gameOption.touchSensitivity, loaded.gameOption.graphicQuality));
        Assert.True(loaded.requestedReview);
    }

    /// <summary>
    /// The written form is the shortest that reads back to the same float, so 1/3 becomes
    /// 0.33333334 and not the longer digits of a double.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.7f, "0.7")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(-0.25f, "-0.25")]
    public void FloatsAreWrittenShortAndReadBackToTheSameValue(float value, string written)
    {
        SaveDataManager manager = StartScene();
        manager.GetData().gameOption.bgmVolume = value;
        manager.Save();

        // The comma closes the match: without it, 0.1 would also be found in 0.10000000149.
        Assert.Contains("\"bgmVolume\":" + written + ",", File.ReadAllText(SavePath));
        // Comparing bits asks for the identical float, with no tolerance for rounding.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(LoadInNewLaunch().gameOption.bgmVolume));
    }

    [Fact]
    public void AFileWithoutOptionsLoadsTheDefaultOptionsAndKeepsTheRest()
    {
        string withoutOptions = FreshFileText()
            .Replace("\"highScore\":0,", "\"highScore\":1234,")
            .Replace("\"gameOption\":{\"bgmVolume\":0.5,\"seVolume\":0.5,\"touchSensitivity\":1,\"graphicQuality\":1},", "");
        // Replace does nothing when its search text is not found, so this guards against testing
        // an unchanged file.
        Assert.DoesNotContain("gameOption", withoutOptions);
        File.WriteAllText(SavePath, withoutOptions);

        SaveData data = StartScene().GetData();

        Assert.Equal(1234, data.highScore);
        Assert.Equal((0.5f, 0.5f, 1f, GameOption.GraphicQuality.Medium),
            (data.gameOption.bgmVolume, data.gameOption.seVolume, data.gameOption.touchSensitivity, data.gameOption.graphicQuality));
    }

    /// <summary>
    /// One file combines many oddities: an unknown key with nested content, a short list, nulls for
    /// a run, a list and an object, missing keys and an enum number with no name. Each is settled
    /// on its own, without giving up the whole record.
    /// </summary>
    [Fact]
    public void AnOlderOrOddFileLoadsWhatItHasAndFreshValuesForTheRest()
    {
        string found40 = "[" + string.Join(",", Enumerable.Range(0, 40).Select(i => i == 7 ? "true" : "false")) + "]";
        File.WriteAllText(SavePath,
            "{\"laterKey\":{\"nested\":[1,2,{}]},\"highScore_hard\":9,\"foundItems\":" + found40 + ","
            + "\"runDatas\":[null,{\"wasPlayed\":true,\"score\":5,\"itemIDs\":null}],\"runDatas_hard\":null,"
            + "\"achievements\":null,\"gameOption\":{\"seVolume\":0.25,\"graphicQuality\":7}}");

        SaveData data = StartScene().GetData();

        Assert.Equal(9, data.highScore_hard);
        // A list that is present keeps its own length: 40 flags stay 40 rather than growing to
        // 200, so code that indexes foundItems cannot count on 200.
        Assert.Equal(40, data.foundItems.Length);
        Assert.Equal(7, Array.IndexOf(data.foundItems, true));
        Assert.Equal(2, data.runDatas.Length);
        // A null entry turns into an empty run instead of being dropped, so the run after it keeps
        // index 1.
        Assert.False(data.runDatas[0].wasPlayed);
        Assert.Empty(data.runDatas[0].itemIDs);
        Assert.Equal((true, 5L), (data.runDatas[1].wasPlayed, data.runDatas[1].score));
        Assert.Empty(data.runDatas[1].itemIDs);
        // The hard list is null in the file and the endless list is absent; both end up as ten
        // fresh runs.
        Assert.Equal(10, data.runDatas_hard.Length);
        Assert.Equal(10, data.runDatas_endless.Length);
        Assert.False(data.achievements.stageClear_1);
        Assert.Equal((0.5f, 0.25f, 1f), (data.gameOption.bgmVolume, data.gameOption.seVolume, data.gameOption.touchSensitivity));
        // The enum number is kept as read, not clamped or reset, so code that switches on the
        // quality can meet a value outside the named ones.
        Assert.Equal(7, (int)data.gameOption.graphicQuality);
    }

    /// <summary>
    /// Each row swaps one fresh value for null. The high score of 4321 is the marker that the rest
    /// of the file was really read, since a fallback to a fresh record would show 0.
    /// </summary>
    [Theory]
    [InlineData("\"playTime\":{\"hours\":0,\"minutes\":0,\"seconds\":0}", "\"playTime\":null")]
    [InlineData("\"victoryTimes\":0", "\"victoryTimes\":null")]
    [InlineData("\"requestedReview\":false", "\"requestedReview\":null")]
    [InlineData("\"touchSensitivity\":1", "\"touchSensitivity\":null")]
    [InlineData("\"graphicQuality\":1", "\"graphicQuality\":null")]
    public void ANullWhereAValueBelongsIsFilledInLikeAMissingKeyAndTheRestIsKept(string fresh, string nulled)
    {
        string text = FreshFileText().Replace("\"highScore\":0,", "\"highScore\":4321,").Replace(fresh, nulled);
        // Fails early if the search text no longer matches the fresh file and nothing was swapped.
        Assert.Contains(nulled, text);
        File.WriteAllText(SavePath, text);

        SaveData data = StartScene().GetData();

        Assert.Equal(4321, data.highScore);
        // The marker has done its work; with it back at 0, the whole record can be compared with a
        // fresh one.
        data.highScore = 0;
        AssertFresh(data);
        Assert.Equal(0, data.victoryTimes);
        Assert.False(data.requestedReview);
    }

    [Fact]
    public void AHandEditedFileWithAByteOrderMarkSpacesAndLineEndsStillLoads()
    {
        File.WriteAllText(SavePath, "{\n  \"highScore\" : 321,\r\n  \"gameOption\" : { \"bgmVolume\" : 0.75 }\n}\n", new UTF8Encoding(true));

        SaveData data = StartScene().GetData();

        Assert.Equal(321, data.highScore);
        Assert.Equal(0.75f, data.gameOption.bgmVolume);
        // Had the file been judged unreadable, a save would have set it aside; here it stays the
        // folder's one entry after loading.
        Assert.Equal(new[] { ".savedata.json" }, folder.FileNames());
    }

    /// <summary>
    /// Contents that cannot be taken as a record, either because the JSON is broken or because a
    /// value does not fit. 3000000000 is past the int limit of 2147483647, and the 700-character
    /// cut falls inside the foundItems list. The text beside each is a label for the test output.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles() => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("not a save") },
        { "empty", Array.Empty<byte>() },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "a wrong type", Encoding.UTF8.GetBytes("{\"highScore\":\"lots\"}") },
        { "a number past 32 bits", Encoding.UTF8.GetBytes("{\"victoryTimes\":3000000000}") },
        { "cut off mid-write", Encoding.UTF8.GetBytes(FreshFileText()[..700]) },
        { "not text", new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x80 } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileGivesAFreshRecordAndIsKeptAsideWhenTheNextSaveReplacesIt(string kind, byte[] contents)
    {
        _ = kind;
        File.WriteAllBytes(SavePath, contents);

        SaveDataManager manager = StartScene();
        AssertFresh(manager.GetData());
        Assert.Equal(contents, File.ReadAllBytes(SavePath)); // loading leaves it alone

        manager.GetData().victoryTimes = 1;
        // This save is what moves the bad file away, before the new one takes its name. The
        // player's unreadable data thus survives byte for byte under another name.
        manager.Save();

        string aside = Assert.Single(folder.FileNames(), n => n != ".savedata.json");
        Assert.Matches(@"^\.savedata\.json\.broken-\d{8}-\d{6}$", aside);
        Assert.Equal(contents, File.ReadAllBytes(folder.File(aside)));
        Assert.Equal(1, LoadInNewLaunch().victoryTimes);
    }

    /// <summary>
    /// Two entries are expected at the end: the save and one file kept aside. More would mean that
    /// the manager still took the file for unreadable after replacing it, or that the next scene
    /// did.
    /// </summary>
    [Fact]
    public void OnlyTheUnreadableFileIsKeptAsideNotEachLaterSave()
    {
        File.WriteAllText(SavePath, "garbage");
        SaveDataManager manager = StartScene();
        manager.Save();
        manager.Save();
        StartScene().Save(); // the next scene loads the good file

        Assert.Equal(2, folder.FileNames().Length);
    }

    [Fact]
    public void ALeftoverFromACrashMidWriteIsRemovedAtTheNextStartAndDoesNotDisturbTheSave()
    {
        SaveDataManager manager = StartScene();
        manager.GetData().bossKillTimes = 8;
        manager.Save();
        // Imitates a write that stopped after 100 characters. The real save is untouched because
        // new text goes to the .tmp name first.
        File.WriteAllText(SavePath + ".tmp", FreshFileText()[..100]);

        manager = StartScene();
        Assert.Equal(8, manager.GetData().bossKillTimes);
        // Checked before the next Save, so it is the start that removes the leftover and not the
        // write.
        Assert.Equal(new[] { ".savedata.json" }, folder.FileNames());
        manager.Save();

        Assert.Equal(new[] { ".savedata.json" }, folder.FileNames());
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so such an option is written as its default:
    /// 0.5 for the volume and 1 for the sensitivity. The finite 0.25 between them must come through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AnOptionThatIsNotANumberIsSavedAsItsDefaultAndTheRestIsSaved(float value)
    {
        SaveDataManager manager = StartScene();
        SaveData data = manager.GetData();
        data.gameOption.bgmVolume = value;
        data.gameOption.seVolume = 0.25f;
        data.gameOption.touchSensitivity = value;
        data.enemyKillTimes = 12;

        manager.Save();

        SaveData loaded = LoadInNewLaunch();
        Assert.Equal((0.5f, 0.25f, 1f), (loaded.gameOption.bgmVolume, loaded.gameOption.seVolume, loaded.gameOption.touchSensitivity));
        Assert.Equal(12, loaded.enemyKillTimes);
        // A single warning has to name both fields, as the two Contains checks look at the same
        // message.
        Assert.Contains(host.logged, l => l.level == LogLevel.Warning && l.message.Contains("bgmVolume") && l.message.Contains("touchSensitivity"));
        // Swapping in a default counts as a successful save, so no problem is reported to the
        // player.
        Assert.Null(SaveDataManager.lastSaveProblem);
    }

    /// <summary>
    /// A directory placed at the .tmp path makes the write fail on a real disk, with no need to
    /// fake the file system. Save must swallow the failure, keep the old file and hold the change
    /// in memory for a later try.
    /// </summary>
    [Fact]
    public void ARefusedWriteReturnsAndLeavesTheOldSaveWhole()
    {
        SaveDataManager manager = StartScene();
        manager.GetData().enemyKillTimes = 10;
        manager.Save();
        string before = File.ReadAllText(SavePath);
        Directory.CreateDirectory(SavePath + ".tmp"); // the disk will not take the new file

        manager.GetData().enemyKillTimes = 11;
        manager.Save();
        // The second refusal is there to prove that repeated failures do not repeat the log entry
        // or the notice.
        manager.Save();

        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.Equal(10, LoadInNewLaunch().enemyKillTimes);
        // What the interface tells the player, until a save gets through again: once on screen and once in the log.
        Assert.Contains(SavePath, SaveDataManager.lastSaveProblem);
        Assert.Single(host.logged, l => l.level == LogLevel.Error && l.message.Contains(SavePath));
        ServiceNotices notices = GameRuntime.Current.Slot<ServiceNotices>();
        // TryTake removes what it returns, so the second call coming back empty means that just
        // one notice was queued for two failed saves.
        Assert.True(notices.TryTake(out string? notice));
        Assert.Equal(SaveDataManager.RefusedNotice, notice);
        Assert.False(notices.TryTake(out _));
        // Directory.Delete throws when the path is missing, so this also shows that the start-up
        // clean-up in LoadInNewLaunch left the directory alone.
        Directory.Delete(SavePath + ".tmp");
        manager.Save();
        Assert.Null(SaveDataManager.lastSaveProblem);
        // 11 was set before the refused saves and reaches the disk now, which shows that the
        // record in memory was not rolled back to 10.
        Assert.Equal(11, LoadInNewLaunch().enemyKillTimes);
    }

    /// <summary>
    /// Two missing levels are used, so the whole path has to be created and not just its last
    /// folder. The launch is closed before the file is checked and loaded again.
    /// </summary>
    [Fact]
    public void TheFirstSaveCreatesAMissingDataFolder()
    {
        string nested = Path.Combine(folder.path, "not", "yet");
        using (var launch = new HeadlessHost(dataPath: nested))
        {
            SaveDataManager manager = StartScene(launch);
            manager.GetData().defeatTimes = 2;
            manager.Save();
        }

        Assert.True(File.Exists(Path.Combine(nested, ".savedata.json")));
        Assert.Equal(2, LoadInNewLaunch(nested).defeatTimes);
    }

    /// <summary>
    /// The outcome hangs on whether a file exists. Without one, the same record object stays in use
    /// with its unsaved score of 500; with one, a fresh record takes over and is written at once,
    /// so the file is reset rather than left missing.
    /// </summary>
    [Fact]
    public void DeleteDataWithoutAFileChangesNothingAndWithOneStartsOverAtOnce()
    {
        SaveDataManager manager = StartScene();
        SaveData record = manager.GetData();
        record.highScore = 500;
        manager.DeleteData();
        Assert.Same(record, manager.GetData());
        Assert.Equal(500, manager.GetData().highScore);
        Assert.False(File.Exists(SavePath));

        manager.Save();
        manager.DeleteData();

        // GetData is asked again instead of reading the variable from before, because after a real
        // deletion the earlier object need not be the current one.
        AssertFresh(manager.GetData());
        Assert.Equal(FreshFileText(), File.ReadAllText(SavePath));
    }

    /// <summary>
    /// Neither ten ticks nor leaving the scene may write the record. Code that wants progress kept
    /// has to call Save itself, or the changes are gone in the next launch.
    /// </summary>
    [Fact]
    public void ChangesReachTheFileOnlyThroughASave()
    {
        SaveDataManager manager = StartScene();
        manager.Save();
        manager.GetData().enemyKillTimes = 30;
        manager.GetData().foundItems[5] = true;
        host.Tick(10);
        host.Load(_ => { }); // leaving the scene mid-run

        SaveData next = LoadInNewLaunch();
        Assert.Equal(0, next.enemyKillTimes);
        Assert.False(next.foundItems[5]);
    }
}
