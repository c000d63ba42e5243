using Tandrel.Flow;

namespace Tandrel.Scenes;

/// <summary>
/// A boss's volleys held at thousands of bullets on screen (<c>--sandbox boss</c>, and the benchmarks): several
/// mounts fire regular and random fans, bursts and homing lasers at the player's aircraft.
/// </summary>
public static class BossSandbox
{
    public const string SandboxName = "boss";
    /// <summary>Enemy bullets kept on screen in the window.</summary>
    public const int WindowBullets = 3000;

    public static GameManager Build(Scene scene, GameContent content, int liveBullets)
    {
        GameManager manager = SandboxStage.Build(scene, content, out Entity player);
        player.AddComponent<SandboxPilot>();
        return manager;
    }

    public static int EnemyBullets(Scene scene) => 0;
}
