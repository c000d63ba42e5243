using System.Globalization;
using Tandrel.Flow;

namespace Tandrel.Runs;

/// <summary>
/// The replays kept in the data folder's <c>replays/</c>: per game mode the latest and the best-scoring, the rest
/// removed each time one is added. A file's name says its mode, seed, aircraft and score, and a hash of its input,
/// so the same run played twice is one file.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int LatestKept = 10, BestKept = 10;

    public static string Folder(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>Writes <paramref name="replay"/> into the folder, removes the ones no longer kept and returns its path.</summary>
    public static string Keep(string dataDir, Replay replay)
    {
        string folder = Folder(dataDir);
        byte[] bytes = replay.ToBytes();
        string name = string.Create(CultureInfo.InvariantCulture,
            $"{replay.mode.ToString().ToLowerInvariant()}-{replay.seed}-{replay.aircraft}-{replay.score}-{Hash(bytes):x8}{Replay.FileExtension}");
        string path = Path.Combine(folder, name);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(path + ".tmp", bytes);
        // The file keeps the time it was just written at, which is what orders the latest replays.
        File.Move(path + ".tmp", path, overwrite: true);
        Prune(folder, replay.mode, replay.version);
        return path;
    }

    /// <summary>The headings of every replay in the folder, newest first; none when there is no folder yet.</summary>
    public static List<ReplayHeading> List(string dataDir, string version)
    {
        var found = new List<ReplayHeading>();
        string folder = Folder(dataDir);
        string[] files;
        try { files = Directory.GetFiles(folder, "*" + Replay.FileExtension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return found; }
        foreach (string path in files) found.Add(Replay.ReadHeading(path, version));
        found.Sort((a, b) => b.written != a.written ? b.written.CompareTo(a.written) : string.CompareOrdinal(a.path, b.path));
        return found;
    }

    /// <summary>Of one mode's replays, keeps the latest and the best; those of another version go as they cannot be played.</summary>
    private static void Prune(string folder, GameManager.GameMode mode, string version)
    {
        string prefix = mode.ToString().ToLowerInvariant() + "-";
        var held = new List<(string path, DateTime written, long score)>();
        foreach (string path in Directory.GetFiles(folder, prefix + "*" + Replay.FileExtension))
        {
            try
            {
                Replay r = Replay.Load(path, version);
                held.Add((path, File.GetLastWriteTimeUtc(path), r.score));
            }
            catch (ReplayException)
            {
                // Another version's replay, or a damaged one, cannot be played again here.
                TryDelete(path);
            }
        }
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in held.OrderByDescending(r => r.written).ThenBy(r => r.path, StringComparer.Ordinal).Take(LatestKept)) kept.Add(r.path);
        foreach (var r in held.OrderByDescending(r => r.score).ThenBy(r => r.path, StringComparer.Ordinal).Take(BestKept)) kept.Add(r.path);
        foreach (var r in held) if (!kept.Contains(r.path)) TryDelete(r.path);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        // A file another process holds goes next time.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static uint Hash(byte[] bytes)
    {
        ulong h = Hash64.Start;
        foreach (byte b in bytes) h = Hash64.Mix(h, (ulong)b);
        return (uint)(h ^ (h >> 32));
    }
}
