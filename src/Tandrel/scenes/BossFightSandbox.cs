using Tandrel.Enemies;
using Tandrel.Flow;

namespace Tandrel.Scenes;

/// <summary>
/// One of the game's six bosses fought on its own (<c>--sandbox boss N</c>, N 1 to 6): the boss of stage N of the
/// normal set comes into view at the top of the screen as it would at the end of its stage, makes its entry and fights
/// the player's aircraft with its real hit points and time limit. The aircraft carries every power-up of the five
/// stages' item lists and weaves along the bottom by itself, holding its fire so that the boss can be watched, until the
/// player takes it over; then the player's own controller flies, fires and uses its special weapon as in play. Beaten
/// or gone, the boss comes back a few seconds later; the stage never changes.
/// </summary>
public static class BossFightSandbox
{
    public const int BossCount = GameManager.StageCount;

    /// <summary>The scene's name for boss <paramref name="number"/>: "boss 3".</summary>
    public static string SceneName(int number) => $"{BossSandbox.SandboxName} {number}";

    /// <summary>The boss number of a scene name made by <see cref="SceneName"/>, or 0.</summary>
    public static int NumberOf(string sceneName)
    {
        for (int n = 1; n <= BossCount; n++)
            if (sceneName == SceneName(n)) return n;
        return 0;
    }

    /// <summary>
    /// The scene. With <paramref name="showHud"/> a line at the bottom follows the boss; the benchmarks leave it out, as
    /// it writes its text anew whenever the boss's hit points change. With <paramref name="heaviest"/> (the window's
    /// benchmark) the boss holds its heaviest state (<see cref="HeaviestShare"/>) instead of fighting for real. With
    /// <paramref name="autopilotFires"/> (the benchmarks) the aircraft fires at full power as it flies by itself.
    /// </summary>
    public static SandboxBossKeeper Build(Scene scene, GameContent content, int number, bool showHud = true, bool heaviest = false,
        bool autopilotFires = false)
    {
        if (number < 1 || number > BossCount)
            throw new ArgumentOutOfRangeException(nameof(number), number, $"the bosses are numbered 1 to {BossCount}");
        StageSettings stage = content.normal.stages[number - 1];
        if (stage.bossStageTips.Count == 0) throw new InvalidOperationException($"stage {number} of the normal set has no boss tip");

        SandboxStage.Build(scene, content, out Entity player, content.items);
        SandboxPilot pilot = player.AddComponent<SandboxPilot>();
        pilot.autopilot = true;
        pilot.handsOverOnTouch = true;
        pilot.autopilotFires = autopilotFires;
        player.AddComponent<SandboxFullPower>().items = SandboxFullPower.OfStageLists(content.items);

        Entity sandbox = scene.CreateEntity("Sandbox");
        sandbox.AddComponent<SandboxAutoStart>();
        SandboxBossKeeper keeper = sandbox.AddComponent<SandboxBossKeeper>();
        keeper.number = number;
        keeper.bossTip = stage.bossStageTips[0];
        keeper.pilot = pilot;
        if (showHud) keeper.hud = SandboxHud.Build(scene, "Sandbox HUD");
        if (heaviest) keeper.holdAtShare = HeaviestShare(number);
        MainScene.PrewarmRecycled(scene, content.templates);
        return keeper;
    }

    /// <summary>
    /// The share of its hit points at which boss <paramref name="number"/> fires the most, as the boss benchmark measures
    /// it: the Mantis in its rage below half, the last two bosses in their third wave; the others' states follow the
    /// clock alone.
    /// </summary>
    public static float HeaviestShare(int number) => number switch
    {
        3 => 0.45f,
        5 or 6 => 0.3f,
        _ => 1f,
    };

    /// <summary>The boss controllers' firing states by name, for the sandbox's line and the benchmarks.</summary>
    public static string StateOf(BossController boss) => boss switch
    {
        Boss1Controller b => b.state.ToString(),
        Boss2Controller b => b.state.ToString(),
        Boss3Controller b => b.state.ToString(),
        Boss4Controller b => b.state.ToString(),
        FinalBossController b => b.state.ToString(),
        _ => "",
    };
}
