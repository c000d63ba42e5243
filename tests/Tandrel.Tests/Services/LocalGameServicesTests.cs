/*
 * Checks LocalGameServices against a real file in a temporary folder, with a headless host built
 * over that folder to collect the log lines and notices. Tests post scores and progress through
 * small helpers that turn the callbacks into return values, then read boards and achievements
 * back. Signing in a second time builds a fresh instance over the same folder, so what it returns
 * has come from the file and not from the first instance's memory. Instances made by that helper
 * share one stepping clock, which makes dates comparable across them.
 */
using Tandrel.Services;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Services;

/// <summary>The game services kept on this computer: who signs in, what the boards and achievements keep, and their file.</summary>
public sealed class LocalGameServicesTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc);
    private static readonly string Normal = LeaderBoardManager.AndroidIDs.leaderBoardId_normal;
    private static readonly string Hard = LeaderBoardManager.AndroidIDs.leaderBoardId_hard;
    private static readonly string Stage1 = LeaderBoardManager.AndroidIDs.stage1ClearID;

    private readonly TempDataFolder folder = new();
    private readonly HeadlessHost host;
    /// <summary>Each reading of the clock is a minute after the one before, so every entry has its own date.</summary>
    private DateTime now = Start;

    public LocalGameServicesTests() => host = new HeadlessHost(folder.path);

    public void Dispose()
    {
        // The host goes before the folder it was built over, the reverse of the order they were
        // made in.
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Builds a new instance on each call and signs it in, failing the test if sign-in is refused.
    /// Since the clock moves the shared field on, a second instance continues the minutes where the
    /// first stopped.
    /// </summary>
    private LocalGameServices SignedIn(string user = "ada")
    {
        var services = new LocalGameServices(user, () => now = now.AddMinutes(1));
        services.Authenticate(ok => Assert.True(ok));
        return services;
    }

    /// <summary>
    /// The answer starts as null so that a callback that was never called is told apart from a
    /// refusal. This relies on the callback running before ReportScore returns; a later answer
    /// would end in the exception.
    /// </summary>
    private static bool Post(LocalGameServices s, long score, string board)
    {
        bool? answer = null;
        s.ReportScore(score, board, ok => answer = ok);
        return answer ?? throw new InvalidOperationException("no answer came");
    }

    private static bool Progress(LocalGameServices s, string id, double progress)
    {
        bool? answer = null;
        s.ReportProgress(id, progress, ok => answer = ok);
        return answer ?? throw new InvalidOperationException("no answer came");
    }

    private string FilePath => folder.File(LocalGameServices.FileName);

    [Theory]
    [InlineData("ada", "ada")]
    [InlineData("  grace hopper ", "grace hopper")]
    [InlineData("", LocalGameServices.FallbackPlayerName)]
    [InlineData(" \t", LocalGameServices.FallbackPlayerName)]
    [InlineData("a_name_far_longer_than_the_column_holds", "a_name_far_longer_than_t")]
    public void Signing_in_makes_the_os_user_the_player(string user, string player)
    {
        // The name is trimmed and then cut to 24 characters, so the last case ends at the "t" of
        // "the". A name that is blank after trimming gives way to the fallback. Building the
        // services signs nobody in; that takes Authenticate.
        var services = new LocalGameServices(user);
        Assert.False(services.isSignedIn);
        Assert.Equal(player, SignedIn(user).playerName);
    }

    [Fact]
    public void A_score_goes_to_the_board_named_and_nowhere_else_and_an_unknown_board_or_no_sign_in_is_refused()
    {
        // The board is a known one, so the refusal here can come from the missing sign-in alone.
        var early = new LocalGameServices("ada");
        Assert.False(Post(early, 100, Normal));

        LocalGameServices s = SignedIn();
        Assert.True(Post(s, 4200, Hard));
        // The empty identifier Hard scores once went to reaches no board.
        Assert.False(Post(s, 999, ""));
        Assert.False(Post(s, 999, "tandrel.board.nightmare"));

        LeaderboardEntry entry = Assert.Single(s.Entries(Hard));
        // One minute past the start means this was the clock's first reading: neither signing in
        // nor the refused post before it moved the clock.
        Assert.Equal(("ada", 4200L, Start.AddMinutes(1)), (entry.player, entry.score, entry.date));
        Assert.Empty(s.Entries(Normal));
        Assert.Empty(s.Entries(LeaderBoardManager.AndroidIDs.leaderBoardId_endless));
    }

    [Fact]
    public void A_board_keeps_its_best_fifty_best_first_a_tie_behind_the_earlier_score_and_reads_back_the_same()
    {
        LocalGameServices s = SignedIn();
        // 60 scores, 10 to 600, posted in a shuffled order; then 300 once more.
        foreach (long v in Enumerable.Range(1, 60).Select(i => i * 10L).OrderBy(v => v * 7919 % 61)) Assert.True(Post(s, v, Normal));
        // Read while just one 300 is on the board, as Single throws on two. The posting order
        // comes from remainders by the prime 61, which differ for all 60 scores; 560 has remainder
        // 1 and goes first. At this point the board holds 600 down to 110, and the second 300
        // pushes the 110 out.
        DateTime firstThreeHundred = s.Entries(Normal).Single(e => e.score == 300).date;
        Assert.True(Post(s, 300, Normal));

        // A fresh instance reads the file, so the comparison below covers the saved order and the
        // dates' exact round trip as well as the scores.
        IReadOnlyList<LeaderboardEntry> kept = SignedIn().Entries(Normal);
        Assert.Equal(s.Entries(Normal).Select(e => (e.player, e.score, e.date)), kept.Select(e => (e.player, e.score, e.date)));
        Assert.Equal(LocalGameServices.MaxEntries, kept.Count);
        Assert.Equal(kept.Select(e => e.score).OrderByDescending(v => v), kept.Select(e => e.score));
        // The best 50 of 61: 600 down to 120, with both 300s, the earlier one first.
        Assert.Equal((600L, 120L), (kept[0].score, kept[^1].score));
        DateTime[] ties = kept.Where(e => e.score == 300).Select(e => e.date).ToArray();
        Assert.Equal(2, ties.Length);
        Assert.Equal(firstThreeHundred, ties[0]);
        Assert.True(ties[1] > ties[0]);

        // A score below all fifty is answered but not kept.
        Assert.True(Post(s, 5, Normal));
        Assert.DoesNotContain(s.Entries(Normal), e => e.score == 5);
    }

    [Fact]
    public void An_achievement_only_grows_and_keeps_the_day_it_was_first_unlocked()
    {
        LocalGameServices s = SignedIn();
        Assert.True(Progress(s, Stage1, 40));
        // Progress short of 100 is kept without an unlock date.
        Assert.Equal((40.0, (DateTime?)null), (s.Achievement(Stage1)!.progress, s.Achievement(Stage1)!.unlocked));
        // A lower report is answered with true although it changes nothing: 40 stays. False is for
        // reports that are refused, such as an unknown achievement or a progress that is not a
        // number.
        Assert.True(Progress(s, Stage1, 10));
        Assert.Equal(40.0, s.Achievement(Stage1)!.progress);
        Assert.True(Progress(s, Stage1, 100));
        // Taken before 100 is reported again. The clock gives a later minute at each reading, so a
        // date written anew by the second report would show up as a difference below.
        DateTime unlocked = s.Achievement(Stage1)!.unlocked!.Value;
        Assert.True(Progress(s, Stage1, 100));
        Assert.False(Progress(s, "tandrel.achievement.stage9", 100));
        Assert.False(Progress(s, Stage1, double.NaN));

        AchievementRecord again = SignedIn().Achievement(Stage1)!;
        Assert.True(again.IsUnlocked());
        Assert.Equal(unlocked, again.unlocked);
        // An achievement nobody has reported still has a record, locked, rather than null.
        Assert.False(SignedIn().Achievement(LeaderBoardManager.AndroidIDs.secretBossID)!.IsUnlocked());
    }

    /// <summary>
    /// Each text fails in its own way: JSON cut off midway, no JSON at all, a version other than 1,
    /// no version, and an object where the list of boards belongs. The "future" file is otherwise
    /// well formed and holds a score, so reading it regardless would leave a 5 on a board.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", "{\"version\":1,\"boards\":[{\"id\":\"tandrel.board.normal\",\"entries\":[{\"player\":\"ada\",\"sco" },
        { "garbage", "\u0001\u0002 this is no file of ours" },
        { "future", "{\"version\":2,\"boards\":[{\"id\":\"tandrel.board.normal\",\"entries\":[{\"player\":\"ada\",\"score\":5,\"date\":\"2026-01-01T00:00:00Z\"}]}]}" },
        { "no version", "{\"boards\":[]}" },
        { "wrong types", "{\"version\":1,\"boards\":{\"id\":3}}" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_read_gives_empty_boards_and_is_kept_aside_at_the_next_write(string what, string text)
    {
        File.WriteAllText(FilePath, text);
        LocalGameServices s = SignedIn();
        Assert.All(GameServicesCatalogue.Boards, b => Assert.Empty(s.Entries(b.id)));
        Assert.Contains(host.logged, l => l.level == LogLevel.Warning && l.message.Contains(LocalGameServices.FileName));
        // Reading leaves the bad file as it was. It is moved aside when the next write needs its
        // name, so a player who posts nothing loses nothing.
        Assert.Equal(text, File.ReadAllText(FilePath));

        Assert.True(Post(s, 700, Normal), what);

        // Matched by its beginning, so the name may go on after the suffix. Single also demands
        // that one copy was set aside, not several.
        string aside = Assert.Single(folder.FileNames(), n => n.StartsWith(LocalGameServices.FileName + LocalGameServices.UnreadableSuffix));
        Assert.Equal(text, File.ReadAllText(folder.File(aside)));
        Assert.Equal(700, Assert.Single(SignedIn().Entries(Normal)).score);
    }

    [Fact]
    public void A_file_with_odd_parts_keeps_what_it_can_best_first()
    {
        // The odd parts are a null board, a board the game does not know, a null entry, an entry
        // without player or date, and progress outside 0 to 100. None of them makes the whole file
        // unreadable.
        File.WriteAllText(FilePath, "{\"version\":1,\"boards\":[null,{\"id\":\"tandrel.board.old\",\"entries\":[{\"score\":9}]}," +
            "{\"id\":\"tandrel.board.hard\",\"entries\":[{\"player\":\"ada\",\"score\":5},null,{\"score\":80}]}]," +
            "\"achievements\":[{\"id\":\"tandrel.achievement.stage2\",\"progress\":250},{\"id\":\"tandrel.achievement.stage3\",\"progress\":-4}]}");
        LocalGameServices s = SignedIn();
        // The file lists 5 before 80, so the order is restored on reading. The entry without a
        // player gets the fallback name.
        Assert.Equal([(LocalGameServices.FallbackPlayerName, 80L), ("ada", 5L)], s.Entries(Hard).Select(e => (e.player, e.score)));
        // Progress is brought into range: 250 becomes 100, and -4 becomes 0.
        Assert.Equal(100.0, s.Achievement(LeaderBoardManager.AndroidIDs.stage2ClearID)!.progress);
        Assert.Equal(0.0, s.Achievement(LeaderBoardManager.AndroidIDs.stage3ClearID)!.progress);
        Assert.DoesNotContain(host.logged, l => l.level == LogLevel.Warning);
    }

    [Fact]
    public void A_folder_that_refuses_the_file_is_told_once_in_the_log_and_once_to_the_player_and_the_boards_go_on_in_memory()
    {
        // A folder where the temporary file would go: every write is refused.
        string blocker = folder.File(LocalGameServices.FileName + PersistentFiles.TempSuffix);
        LocalGameServices s = SignedIn();
        Directory.CreateDirectory(blocker);

        // False here means "not saved", not "not taken": the score is still on the board in
        // memory, as the check on Hard shows further down.
        Assert.False(Post(s, 100, Normal));
        Assert.False(Post(s, 200, Hard));
        Assert.False(Progress(s, Stage1, 100));

        Assert.True(s.isWriteRefused);
        // Three writes were refused, yet there is one line at warning level or above, and it is an
        // error.
        Assert.Single(host.logged, l => l.level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, host.logged.Single(l => l.level >= LogLevel.Warning).level);
        ServiceNotices notices = host.runtime.Slot<ServiceNotices>();
        Assert.True(notices.TryTake(out string? notice));
        Assert.Equal(LocalGameServices.WriteRefusedNotice, notice);
        Assert.False(notices.TryTake(out _));
        Assert.Equal(200, Assert.Single(s.Entries(Hard)).score);
        Assert.False(File.Exists(FilePath));

        // Once the folder takes the file again, all of it is written, and a later refusal is told again.
        Directory.Delete(blocker);
        Assert.True(Post(s, 300, Normal));
        // The 100 refused earlier reaches the file together with the 300, because a write saves
        // the whole state and not just the newest score.
        Assert.Equal([300L, 100L], SignedIn().Entries(Normal).Select(e => e.score));
        Directory.CreateDirectory(blocker);
        Assert.False(Post(s, 400, Normal));
        // The first notice was taken above, so this one is new: the successful write in between
        // made the next refusal worth telling again.
        Assert.Equal(1, notices.count);
    }
}
