using Tandrel.Runtime;
using Tandrel.Runtime.Content;
using Tandrel.Scenes;

namespace Tandrel.Desktop.Diagnostics;

/// <summary>
/// <c>--bench-sandbox NAME</c>: a sandbox of the game drawn as fast as the machine allows (no vsync, no fixed
/// step), measured as the sprite benchmark is, with the enemy bullets it keeps on screen.
/// </summary>
public sealed class SandboxBench
{
    /// <summary>Ten seconds: a sandbox's guns take some seconds to fill the screen, and its stores to fill with them.</summary>
    public const int WarmUpFrames = 600;

    private readonly string name;
    private readonly FrameMeter meter;
    private long bulletSum;
    private int bulletFrames;
    private GameStart? start;

    public SandboxBench(string name)
    {
        this.name = name;
        meter = new FrameMeter(Sample, WarmUpFrames);
    }

    public void Start(TandrelGame game, GameStart gameStart)
    {
        start = gameStart;
        if (gameStart.firstScene is string first) game.runtime.scenes.LoadNow(first);
        else foreach (ContentProblem problem in gameStart.problems) Console.Error.WriteLine(problem);
        meter.Attach(game);
    }

    private void Sample(TandrelGame game)
    {
        if (game.runtime.activeScene is not { } scene) return;
        bulletSum += GameScenes.EnemyBulletsOnScreen(scene);
        bulletFrames++;
    }

    public bool started => start is { started: true };

    public void PrintResults()
    {
        double bullets = bulletFrames > 0 ? bulletSum / (double)bulletFrames : 0;
        Console.WriteLine($"bench-sandbox {name}: window {meter.window}, {meter.spritesDrawn} sprites drawn per frame, {bullets:0} enemy bullets on screen on average, {meter.measured} frames measured");
        meter.Print(Console.Out);
    }
}
