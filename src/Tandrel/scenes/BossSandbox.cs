using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Scenes;

/// <summary>
/// A boss's volleys held at thousands of enemy bullets on screen (<c>--sandbox boss</c>, and the benchmarks, in the
/// window and headless): the boss's six guns fire regular and random fans, bursts, homing lasers and a spiral at the
/// player's aircraft whenever it has fewer bullets in flight than asked for. The aircraft flies by itself along the
/// bottom of the view with its laser, its barrier up and its close passes paying. Bullets end by leaving the screen,
/// at the end of their lifetime, and on the aircraft and its barrier.
/// </summary>
public static class BossSandbox
{
    public const string SandboxName = "boss";
    public const string BossTemplate = "sandbox/boss";
    public const PlayerController.BulletType PlayerKind = PlayerController.BulletType.Laser;
    /// <summary>Enemy bullets kept on screen in the window.</summary>
    public const int WindowBullets = 3000;
    public static readonly Vector3 BossAt = new(0f, 11f, 0f);

    public static GameManager Build(Scene scene, GameContent content, int liveBullets)
    {
        GameManager manager = SandboxStage.Build(scene, content, out Entity player);
        SandboxPilot pilot = CombatSandbox.Arm(player);
        pilot.autopilot = true;
        // Put on at the stage's start, as the combat sandbox's keys would choose it.
        pilot.KindIndex = Array.IndexOf(SandboxPilot.Kinds, PlayerKind);

        Entity boss = scene.Instantiate(content.templates.Get(BossTemplate), BossAt, 0f);
        SandboxMount mount = boss.GetComponent<SandboxMount>()
            ?? throw new InvalidOperationException($"the sandbox's boss {BossTemplate} has no SandboxMount on its root");
        mount.maxLiveBullets = liveBullets;

        scene.CreateEntity("Sandbox").AddComponent<SandboxAutoStart>();
        SandboxHud.Build(scene, "Sandbox HUD").text = $"boss pattern, held at {liveBullets} bullets";
        MainScene.PrewarmRecycled(scene, content.templates);
        return manager;
    }

    /// <summary>Enemy bullets in flight: those the scene's sandbox mounts and its kept boss have fired and that have not ended.</summary>
    public static int EnemyBullets(Scene scene)
    {
        int live = 0;
        IReadOnlyList<Entity> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<SandboxMount>() is { } mount) live += mount.LiveBullets;
            if (roots[i].GetComponent<SandboxBossKeeper>() is { } keeper) live += keeper.LiveBullets;
        }
        return live;
    }
}
