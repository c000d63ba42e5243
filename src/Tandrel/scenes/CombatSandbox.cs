using Tandrel.Flow;

namespace Tandrel.Scenes;

/// <summary>
/// The combat sandbox (<c>--sandbox combat</c>): one enemy mount per firing pattern fires at the player's aircraft,
/// which is steered and fires as in play and switches between the twelve bullet kinds, so every bullet, beam,
/// barrier and close pass can be seen and felt in the window.
/// </summary>
public static class CombatSandbox
{
    public const string SandboxName = "combat";

    public static GameManager Build(Scene scene, GameContent content)
    {
        GameManager manager = SandboxStage.Build(scene, content, out Entity player);
        player.AddComponent<SandboxPilot>();
        SandboxHud.Build(scene, "Sandbox HUD").text = "tap to start";
        return manager;
    }
}
