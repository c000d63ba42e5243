using System.Diagnostics;
using Tandrel.Scenes;

namespace Tandrel.Desktop;

/// <summary>
/// The start-up work that needs no window, begun on worker threads as soon as the content folder is known,
/// so it runs while the window and its graphics device open: the font's atlas drawn, every picture read,
/// and for a run of the game its sounds read, its content loaded and every clip rendered. The game thread
/// waits only where it needs a result.
/// </summary>
public sealed class StartupWork
{
    public readonly StartupTrace trace;
    public readonly PictureRasteriser pictures;
    public readonly Task<FontPages> font;
    /// <summary>The game's content being read and its sounds rendered; null when the window shows something else.</summary>
    public readonly ContentLoading? game;

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double fontMs, picturesMs, contentMs, soundsMs;

    private StartupWork(StartupTrace trace, string contentFolder, bool loadGame)
    {
        this.trace = trace;
        pictures = new PictureRasteriser(Path.Combine(contentFolder, "art"));
        font = Task.Run(() =>
        {
            FontPages drawn = FontAtlas.Rasterise(Tandrel.Runtime.Text.Font.Load(Path.Combine(contentFolder, GameScenes.FontFile)));
            fontMs = watch.Elapsed.TotalMilliseconds;
            return drawn;
        });
        pictures.ReadAllInBackground().ContinueWith(_ => picturesMs = watch.Elapsed.TotalMilliseconds, TaskScheduler.Default);
        if (!loadGame) return;
        game = GameScenes.BeginLoading(contentFolder);
        game.loaded.ContinueWith(_ => contentMs = watch.Elapsed.TotalMilliseconds, TaskScheduler.Default);
        game.sounds.ContinueWith(_ => soundsMs = watch.Elapsed.TotalMilliseconds, TaskScheduler.Default);
    }

    /// <summary>Starts the work for a window on <paramref name="contentFolder"/>; <paramref name="loadGame"/> when it will play the game.</summary>
    public static StartupWork Begin(string contentFolder, bool loadGame, StartupTrace? trace = null) =>
        new(trace ?? new StartupTrace(), contentFolder, loadGame);

    /// <summary>When each piece of work was done, in milliseconds from its start; the pieces still going are left out.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        if (font.IsCompleted) parts.Add($"font drawn at {fontMs:F0}");
        if (picturesMs > 0) parts.Add($"pictures read at {picturesMs:F0}");
        if (game is { loaded.IsCompleted: true }) parts.Add($"content loaded at {contentMs:F0}");
        if (game is { sounds.IsCompleted: true }) parts.Add($"every sound rendered at {soundsMs:F0}");
        return "Start-up work on worker threads: " + string.Join(", ", parts) + " ms";
    }
}
