using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Scenes;

/// <summary>
/// The combat sandbox (<c>--sandbox combat</c>): one enemy mount per firing pattern fires at the player's aircraft,
/// which flies, fires and uses its special weapon as in play and switches between its bullet kinds, with its barrier
/// up and its close passes paying, so every bullet, beam, barrier and close pass can be seen and felt in the window.
/// The mounts are content (<c>sandbox/</c>); this lays them out.
/// </summary>
public static class CombatSandbox
{
    public const string SandboxName = "combat";

    /// <summary>The mounts, top row first, and where each stands; M goes through them in this order.</summary>
    public static readonly (string template, Vector2 at)[] Mounts =
    [
        ("sandbox/regular_fan", new Vector2(-6.75f, 13f)),
        ("sandbox/random_fan", new Vector2(-2.25f, 13f)),
        ("sandbox/rows", new Vector2(2.25f, 13f)),
        ("sandbox/bursts", new Vector2(6.75f, 13f)),
        ("sandbox/homing_lasers", new Vector2(-6.75f, 9f)),
        ("sandbox/needles", new Vector2(-2.25f, 9f)),
        ("sandbox/rings", new Vector2(2.25f, 9f)),
        ("sandbox/splash_shells", new Vector2(6.75f, 9f)),
        ("sandbox/rotator", new Vector2(-5f, 5f)),
        ("sandbox/laser_beam", new Vector2(0f, 5f)),
        ("sandbox/induction_head", new Vector2(5f, 5f)),
    ];

    /// <summary>The sandbox's hand on the aircraft, switching its bullet kinds and keeping its barrier up.</summary>
    internal static SandboxPilot Arm(Entity player)
    {
        SandboxPilot pilot = player.AddComponent<SandboxPilot>();
        pilot.choosesKinds = true;
        return pilot;
    }

    public static GameManager Build(Scene scene, GameContent content)
    {
        GameManager manager = SandboxStage.Build(scene, content, out Entity player);

        SandboxPilot pilot = Arm(player);

        var mounts = new SandboxMount[Mounts.Length];
        for (int i = 0; i < Mounts.Length; i++)
        {
            (string template, Vector2 at) = Mounts[i];
            Entity mount = scene.Instantiate(content.templates.Get(template), new Vector3(at.x, at.y, 0f), 0f);
            mounts[i] = mount.GetComponent<SandboxMount>()
                ?? throw new InvalidOperationException($"the sandbox's mount {template} has no SandboxMount on its root");
        }

        SandboxDirector director = scene.CreateEntity("Sandbox").AddComponent<SandboxDirector>();
        director.mounts = mounts;
        director.pilot = pilot;
        director.barrier = player.GetComponent<PlayerController>()?.barrierObject?.GetComponent<Combat.Barrier>();
        director.hud = SandboxHud.Build(scene, "Sandbox HUD");
        MainScene.PrewarmRecycled(scene, content.templates);
        return manager;
    }
}
