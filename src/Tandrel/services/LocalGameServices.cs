using System.Globalization;

namespace Tandrel.Services;

/// <summary>
/// The game services on this computer: the player signs in as the user of the OS, each posted score goes on its board
/// with the player's name and the date, and each achievement keeps its progress and the day it was first unlocked. All of
/// it lives in one file of the data folder, written through a temporary file and one rename as the save file is. A file
/// that cannot be read (cut short, garbage, or written by a newer game) gives empty boards and is kept aside under
/// another name at the next write; a folder that refuses the file leaves the boards in memory for the session, and the
/// player is told once. Every answer is given at once, on the main loop the call came from.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    public const string FileName = "services.json";
    /// <summary>An unreadable file is renamed to its name plus this and the time it was set aside, as an unreadable save is.</summary>
    public const string UnreadableSuffix = ".broken-";
    /// <summary>The best entries each board keeps; a lower score than all of them is not kept.</summary>
    public const int MaxEntries = 50;
    /// <summary>Longer names are cut: the board's column has room for this many.</summary>
    public const int MaxNameLength = 24;
    public const string FallbackPlayerName = "Player";
    public const double FullProgress = 100.0;
    public const string WriteRefusedNotice = "Scores and achievements cannot be saved: the data folder refuses writes";

    private readonly string osUserName;
    private readonly Func<DateTime> utcNow;
    private GameServicesRecord? record;
    private bool keepUnreadableFile;
    /// <summary>The last write was refused and the player has been told; a write that gets through clears it.</summary>
    private bool writeRefused;

    /// <param name="osUserName">Who is signed in (the host passes <see cref="OsUserName"/>).</param>
    /// <param name="utcNow">The clock of the dates on the boards; the system's by default.</param>
    public LocalGameServices(string osUserName, Func<DateTime>? utcNow = null)
    {
        this.osUserName = osUserName;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>The name of the user running the game, as the OS gives it.</summary>
    public static string OsUserName() => Environment.UserName;

    /// <summary>The signed-in player's name; null before sign-in.</summary>
    public string? playerName { get; private set; }

    public bool isSignedIn => playerName is not null;

    /// <summary>The data folder's file refused the last write.</summary>
    public bool isWriteRefused => writeRefused;

    public void Authenticate(Action<bool> done)
    {
        Loaded();
        playerName = CleanName(osUserName);
        done(true);
    }

    /// <summary>Refused before sign-in and for a board the services do not know; kept only if it is among the board's best.</summary>
    public void ReportScore(long score, string boardId, Action<bool> done)
    {
        int board = GameServicesCatalogue.BoardIndex(boardId);
        if (!isSignedIn || board < 0)
        {
            done(false);
            return;
        }
        LeaderboardRecord b = Loaded().boards[board];
        int place = b.entries.Length;
        // Below every entry of a lower score: a tie ranks behind whoever got there first.
        while (place > 0 && b.entries[place - 1].score < score) place--;
        if (place < MaxEntries)
        {
            var entries = new List<LeaderboardEntry>(b.entries);
            entries.Insert(place, new LeaderboardEntry { player = playerName!, score = score, date = utcNow() });
            if (entries.Count > MaxEntries) entries.RemoveRange(MaxEntries, entries.Count - MaxEntries);
            b.entries = entries.ToArray();
        }
        done(Write());
    }

    /// <summary>Progress only grows; the first report that completes it dates the unlock, later ones keep that date.</summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        int index = GameServicesCatalogue.AchievementIndex(achievementId);
        if (!isSignedIn || index < 0 || double.IsNaN(progress))
        {
            done(false);
            return;
        }
        AchievementRecord a = Loaded().achievements[index];
        a.progress = Math.Max(a.progress, Math.Clamp(progress, 0.0, FullProgress));
        if (a.progress >= FullProgress) a.unlocked ??= utcNow();
        done(Write());
    }

    public void ShowLeaderboardUI()
    {
        Loaded();
        if (Screens() is { } screens) screens.ShowLeaderboards(this);
        else Debug.Log("No screen to show the leaderboards on");
    }

    public void ShowAchievementsUI()
    {
        Loaded();
        if (Screens() is { } screens) screens.ShowAchievements(this);
        else Debug.Log("No screen to show the achievements on");
    }

    private static IGameServicesScreens? Screens() => GameRuntime.Current.Slot<ServiceClients>().screens;

    /// <summary>A board's entries, best first; empty for a board the services do not know.</summary>
    public IReadOnlyList<LeaderboardEntry> Entries(string boardId)
    {
        int board = GameServicesCatalogue.BoardIndex(boardId);
        return board < 0 ? [] : Loaded().boards[board].entries;
    }

    /// <summary>An achievement's progress; null for one the services do not know.</summary>
    public AchievementRecord? Achievement(string achievementId)
    {
        int index = GameServicesCatalogue.AchievementIndex(achievementId);
        return index < 0 ? null : Loaded().achievements[index];
    }

    /// <summary>Trimmed and cut to length; a user without a name plays as <see cref="FallbackPlayerName"/>.</summary>
    public static string CleanName(string? name)
    {
        string trimmed = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (trimmed.Length == 0) return FallbackPlayerName;
        return trimmed.Length <= MaxNameLength ? trimmed : trimmed[..MaxNameLength];
    }

    /// <summary>The record, read from the file on first use.</summary>
    private GameServicesRecord Loaded()
    {
        if (record is not null) return record;
        // A write cut short before its rename leaves its temporary file; the file before it stands.
        string leftover = FileName + PersistentFiles.TempSuffix;
        if (PersistentFiles.Exists(leftover)) PersistentFiles.Delete(leftover);
        record = Fresh();
        if (!PersistentFiles.Exists(FileName)) return record;
        string? text = PersistentFiles.ReadAllText(FileName);
        string? problem = text is null ? "could not be read" : Merge(text, record);
        if (problem is not null)
        {
            Debug.LogWarning($"The game services' file {PersistentFiles.PathOf(FileName)} {problem}; starting from empty boards");
            record = Fresh();
            keepUnreadableFile = true;
        }
        return record;
    }

    private static GameServicesRecord Fresh() => new()
    {
        version = GameServicesRecord.CurrentVersion,
        boards = GameServicesCatalogue.Boards.Select(b => new LeaderboardRecord { id = b.id }).ToArray(),
        achievements = GameServicesCatalogue.Achievements.Select(a => new AchievementRecord { id = a.id }).ToArray(),
    };

    /// <summary>
    /// Takes what the file holds of the known boards and achievements into <paramref name="into"/>: entries best first
    /// and no more than a board keeps, progress within 0 to 100. Null when it did, else what is wrong with the file.
    /// </summary>
    private static string? Merge(string text, GameServicesRecord into)
    {
        if (!JsonUtility.TryFromJson(text, out GameServicesRecord? file)) return "is not a game services record";
        if (file.version > GameServicesRecord.CurrentVersion)
            return $"was written by a newer game (layout {file.version}, this game reads up to {GameServicesRecord.CurrentVersion})";
        if (file.version < 1) return "has no layout version";
        foreach (LeaderboardRecord? board in file.boards ?? [])
        {
            int i = board is null ? -1 : GameServicesCatalogue.BoardIndex(board.id);
            if (i < 0) continue;
            into.boards[i].entries = (board!.entries ?? []).OfType<LeaderboardEntry>()
                .Select(e => new LeaderboardEntry { player = CleanName(e.player), score = e.score, date = e.date })
                .OrderByDescending(e => e.score).Take(MaxEntries).ToArray();
        }
        foreach (AchievementRecord? a in file.achievements ?? [])
        {
            int i = a is null ? -1 : GameServicesCatalogue.AchievementIndex(a.id);
            if (i < 0) continue;
            AchievementRecord kept = into.achievements[i];
            kept.progress = double.IsNaN(a!.progress) ? 0.0 : Math.Clamp(a.progress, 0.0, FullProgress);
            kept.unlocked = kept.progress >= FullProgress ? a.unlocked : null;
        }
        return null;
    }

    /// <summary>Writes the record over the file; false when the folder refused it (said once, in the log and to the player).</summary>
    private bool Write()
    {
        if (keepUnreadableFile)
        {
            // Once refused, a bad file stays where it is rather than be half moved: nothing more is written this session.
            if (writeRefused) return false;
            string stamp = utcNow().ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string? asideName = PersistentFiles.MoveAside(FileName, UnreadableSuffix + stamp);
            if (asideName is null && PersistentFiles.Exists(FileName)) return Refused("the unreadable file could not be moved aside");
            if (asideName is not null) Debug.LogWarning($"Kept the unreadable game services' file as {asideName}");
            keepUnreadableFile = false;
        }
        if (PersistentFiles.TryWriteAllText(FileName, JsonUtility.ToJson(record), out string? problem))
        {
            writeRefused = false;
            return true;
        }
        return Refused(problem ?? "the disk refused");
    }

    private bool Refused(string problem)
    {
        if (writeRefused) return false;
        writeRefused = true;
        Debug.LogError($"Scores and achievements could not be saved to {PersistentFiles.PathOf(FileName)}: {problem}");
        GameRuntime.Current.Slot<ServiceNotices>().Post(WriteRefusedNotice);
        return false;
    }
}
