using Tandrel.Flow;

namespace Tandrel.Scenes;

/// <summary>
/// The ground every sandbox stands on: the main scene as a run builds it (game controller and its managers, the
/// camera with the view trigger, the player's aircraft, the layer matrix), flying a stage of open space that never
/// reaches a boss or an item. The stage title waits for the tap that starts play, as in a run.
/// </summary>
internal static class SandboxStage
{
    /// <summary>Far beyond any sitting: at one unit a second the boss tip would come after about six days.</summary>
    public const int EndlessLength = 10_000;
    public const int TipsKept = 2;
    public const string OpenSpaceTip = "stages/empty";

    /// <summary>
    /// The sandbox's main scene. <paramref name="items"/> are the item lists the aircraft's starting item is taken from
    /// and the bosses draw their reward items from (none: aircraft that start with one fly without it).
    /// </summary>
    public static GameManager Build(Scene scene, GameContent content, out Entity player, ItemPools? items = null)
    {
        Template space = content.templates.Get(OpenSpaceTip);
        var stage = new StageSettings
        {
            stageName = "Sandbox",
            music = content.normal.stages.Count > 0 ? content.normal.stages[0].music : null,
            StageTipSize = Stage.StageGenerator.DefaultTipSize,
            stageLength = EndlessLength,
            stageSpeed = 1f,
            emptyStageTip = space,
            itemStageTip = space,
            bossStageTips = { space },
            PreInstantiate = TipsKept,
        };
        StageSettings[] stages = Enumerable.Repeat(stage, GameManager.StageCount).ToArray();
        GameManager manager = MainScene.Build(scene, stages, stages, items ?? new ItemPools(), content.player);
        player = scene.FindWithTag(TagNames.Player) ?? throw new InvalidOperationException("the sandbox's player was not built");
        return manager;
    }
}
