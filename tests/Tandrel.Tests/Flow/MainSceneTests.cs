/*
 * Runs the shipped main scene in a headless host and checks how it opens, how the player enters,
 * how a beaten boss leads to the next stage, and that every stage can be laid to its end. xUnit
 * builds a new instance for each test, so each one gets its own data folder, host and scene,
 * already ticked once and waiting on the first stage's title. Tests then drive the game through
 * input and ticks, and read the results from the GameManager found in the scene.
 */
using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;
using Tandrel.Stage;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Flow;

public class MainSceneTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly HeadlessHost host;
    private readonly GameManager manager;
    private int titleLoads;

    public MainSceneTests()
    {
        host = new HeadlessHost(folder.path);
        // The seed is static, so it outlives a test and has to be set before the scene loads for
        // the run to start from a known one.
        GameManager.seed = 777777;
        GameContent content = GameContent.Load(Fixtures.RealContent(), ShippedContent.Sounds(Fixtures.RealContent()));
        MainScene.Register(host.runtime, content);
        host.runtime.scenes.Register("Title", _ => titleLoads++);
        host.Load(MainScene.Name);
        manager = host.scene.FindWithTag(TagNames.GameController)!.GetComponent<GameManager>()!;
        host.Tick();
    }

    public void Dispose()
    {
        // The host goes first, so that nothing is still using the data folder when it is removed.
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void TheShippedSceneOpensOnTheFirstStageOfTheNormalSet()
    {
        Assert.Equal(6, manager.stages_normal.Length);
        Assert.Equal(6, manager.stages_hard.Length);
        Assert.Equal(GameManager.State.StageTitle, manager.state);
        StageGenerator first = manager.stages_normal[0];
        Assert.Equal("Stage 1", first.stageName);
        // Tips are laid ahead of play, beginning with the empty one, while the hard generators
        // exist in the scene but have laid nothing.
        Assert.Equal(5, first.generatedStageList.Count);
        Assert.Equal("EmptyTip", first.generatedStageList[0].name);
        Assert.All(manager.stages_hard, g => Assert.Empty(g.generatedStageList));

        Camera camera = Camera.main!;
        Assert.Equal(new Vector3(0f, 0f, -10f), camera.entity.position);
        Assert.Equal(new Vector2(18f, 32f), camera.GetComponent<BoxCollider2D>()!.size);
        // True means the pair is ignored: player shots pass through the player and meet enemies,
        // and enemy shots do the reverse.
        Assert.True(host.scene.physics.GetIgnoreLayerCollision(Layers.PlayerBullet, Layers.Player));
        Assert.False(host.scene.physics.GetIgnoreLayerCollision(Layers.PlayerBullet, Layers.Enemy));
        Assert.False(host.scene.physics.GetIgnoreLayerCollision(Layers.EnemyBullet, Layers.Player));
        Assert.True(host.scene.physics.GetIgnoreLayerCollision(Layers.EnemyBullet, Layers.Enemy));
    }

    [Fact]
    public void ThePlayerIsTheShippedTemplatesAircraftAndComesBackAtItsRevivePositionOnTheTap()
    {
        PlayerController player = manager.player;
        Entity aircraft = player.entity;
        Assert.Equal((TagNames.Player, Layers.Player), (aircraft.tag, aircraft.layer));
        Assert.Equal("player/type_a", aircraft.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.Equal(RigidbodyType2D.Kinematic, aircraft.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.True(aircraft.GetComponent<CircleCollider2D>()!.isTrigger);
        // The attached objects are the scene's own copies, switched off.
        Entity?[] attached = { player.aimingObject, player.damageFieldObject, player.barrierObject, player.shieldObject, player.bladeObject };
        Assert.All(attached, o => Assert.Same(aircraft, o!.parent));
        Assert.All(attached, o => Assert.False(o!.activeSelf));
        // The aircraft stays switched off while the stage title shows; the tap below brings it in.
        Assert.False(aircraft.activeSelf);

        host.input.SetMouseButton(0, true);
        host.Tick();
        Assert.True(aircraft.activeInHierarchy);
        Assert.Equal(new Vector3(0f, -10f, 0f), aircraft.position);
        // The query goes through the physics scene, so it shows that the collider was activated
        // and moved along with the entity, not just that the position was set.
        Assert.Contains(aircraft.GetComponent<Collider2D>(), host.scene.physics.OverlapCircleAll(new Vector2(0f, -10f), 0.1f, Layers.MaskOf(TagNames.Player)));
    }

    [Fact]
    public void TheBossOfTheLastTipComesInFightsAndOnceBeatenEndsTheStage()
    {
        // A high scroll speed brings the last tip round within the frame limit below.
        foreach (StageGenerator g in manager.stages_normal) g.stageSpeed = 40f;
        // The aircraft sits out the stage where it comes in; it must live through whatever flies at it.
        Aircraft aircraft = manager.player.GetComponent<Aircraft>()!;
        aircraft.maxHP = 1e6f;
        host.input.SetMouseButton(0, true);
        host.Tick();
        host.input.SetMouseButton(0, false);
        Assert.Equal(GameManager.State.Playing, manager.state);

        // Placed in its tip it carries its template's tag until its set-up; it fights from under the camera.
        BossController? boss = null;
        Entity camera = Camera.main!.entity;
        // The search covers only the camera's children, so a boss still sitting in its tip is not
        // found, and the pattern also waits for its controller to be enabled. The limit is 3600
        // frames, a minute at 60 a second.
        Assert.True(host.RunUntil(() => (boss = camera.GetComponentInChildren<BossController>()) is { enabled: true }, 60 * 60),
            "the stage's boss never began to fight");
        Assert.Equal("Warden", boss!.entity.name);
        Image fade = manager.uiManager.fadeEffectPanel;
        Aircraft body = boss.GetComponent<Aircraft>()!;
        // One hit for the full maxHP takes the place of the fight.
        body.Damage(body.maxHP, false, true);

        // The order matters here: the screen must be fully black while stage 1 is still the
        // playing stage, and only then may the number change, so the swap is hidden from the
        // player.
        Assert.True(host.RunUntil(() => fade.color.a == 1f, 60 * 10), "the screen never went black");
        Assert.Equal(1, manager.playingStage);
        Assert.True(host.RunUntil(() => manager.playingStage == 2, 60), "the second stage never came");
        Assert.Equal(GameManager.State.StageTitle, manager.state);
        // The fade-in gets 1.6 seconds, after which the panel must be fully clear again.
        host.RunSeconds(1.6f);
        Assert.Equal(0f, fade.color.a);
        Assert.Equal("Stage 2", manager.stages_normal[1].stageName);
        Assert.True(manager.saveDataManager.GetData().achievements.stageClear_1);
        // The finished stage must leave no tips behind once the next one has taken over.
        Assert.Empty(manager.stages_normal[0].generatedStageList);
    }

    [Fact]
    public void EveryStageOfBothSetsCanBeGeneratedToItsBossAndBeyond()
    {
        foreach (StageGenerator g in manager.stages_normal.Concat(manager.stages_hard))
        {
            // The first normal stage was already laid when the scene opened, so every generator is
            // emptied first, and the tick lets the removal finish.
            g.DestroyAllStages();
            host.Tick();
            // Asking for this many tips up front makes Initialize lay the whole stage at once,
            // without scrolling, so it must be set before the call. With a stageLength of 10 that
            // is 12 tips: the boss tip at index 10 and one more after it.
            g.PreInstantiate = g.stageLength + 2;
            g.Initialize();
            Assert.Equal(g.stageLength + 2, g.generatedStageList.Count);
            Entity boss = g.generatedStageList[g.stageLength];
            // Inactive children are included because a boss that has not yet been woken would
            // otherwise be missed.
            Assert.True(boss.GetComponentsInChildren<ClearFlag>(includeInactive: true).Length > 0, $"{g.stageName}: the tip at {g.stageLength} has no boss");
            for (int i = g.stageLength + 1; i < g.generatedStageList.Count; i++)
                Assert.Empty(g.generatedStageList[i].GetComponentsInChildren<ClearFlag>(includeInactive: true));
            // Tips and pool are cleared before the next generator's turn, so the stages do not
            // pile up in the scene.
            g.DestroyAllStages();
            g.ResetStageTipPool();
        }
    }
}
