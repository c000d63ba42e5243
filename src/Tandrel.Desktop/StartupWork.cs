using System.Diagnostics;
using Tandrel.Content;
using Tandrel.Runtime.Audio.Synth;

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
    /// <summary>The game's content, loaded once its sounds are read; null when the window shows something else.</summary>
    public readonly Task<GameContent>? game;
    /// <summary>Every clip of the game's sounds rendered; null without <see cref="game"/>.</summary>
    public readonly Task? sounds;

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double fontMs, picturesMs, contentMs, soundsMs;

    private StartupWork(StartupTrace trace, string contentFolder, bool loadGame)
    {
        this.trace = trace;
        pictures = new PictureRasteriser(Path.Combine(contentFolder, "art"));
        font = Task.Run(() =>
        {
            FontPages drawn = FontAtlas.Rasterise(Tandrel.Runtime.Text.Font.Load(Path.Combine(contentFolder, "font", "neon.json")));
            fontMs = watch.Elapsed.TotalMilliseconds;
            return drawn;
        });
        pictures.ReadAllInBackground().ContinueWith(_ => picturesMs = watch.Elapsed.TotalMilliseconds, TaskScheduler.Default);
        if (!loadGame) return;
        Task<SoundBank> bank = Task.Run(() => SoundBank.Load(Path.Combine(contentFolder, "audio")));
        game = Task.Run(async () =>
        {
            GameContent content = GameContent.Load(contentFolder, await bank);
            contentMs = watch.Elapsed.TotalMilliseconds;
            return content;
        });
        sounds = Task.Run(async () =>
        {
            (await bank).RenderAll();
            soundsMs = watch.Elapsed.TotalMilliseconds;
        });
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
        if (game is { IsCompleted: true }) parts.Add($"content loaded at {contentMs:F0}");
        if (sounds is { IsCompleted: true }) parts.Add($"every sound rendered at {soundsMs:F0}");
        return "Start-up work on worker threads: " + string.Join(", ", parts) + " ms";
    }
}
