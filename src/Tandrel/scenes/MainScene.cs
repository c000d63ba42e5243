using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Hud;
using Tandrel.Persistence;
using Tandrel.Player;
using Tandrel.Services;
using Tandrel.Stage;

namespace Tandrel.Scenes;

/// <summary>
/// Assembles the scene a run is played in: the game controller with its managers, the main camera with the
/// trigger area bullets leave the screen through, the player's aircraft from its template, the twelve stage
/// generators filled from the stage sets, and which physics layers touch.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";
    /// <summary>The click of the menus' controls.</summary>
    public const string ButtonSound = "sfx/button";

    /// <summary>The view is 18 × 32 world units; its trigger area matches it exactly.</summary>
    public const float ViewWidth = 18f;
    public const float ViewHeight = 32f;
    public const float OrthographicSize = ViewHeight / 2f;
    public static readonly Vector2 DesignedScreen = new(9f, 16f);
    /// <summary>Routines made ahead for running at once: every gun of a screenful of enemies in its cycle, and more.</summary>
    public const int RoutinesReserved = 256;

    public static void Register(GameRuntime runtime, GameContent content) =>
        runtime.scenes.Register(Name, scene =>
        {
            GameManager manager = Build(scene, content.normal.stages, content.hard.stages, content.items, content.player);
            if (content.sounds.Has(ButtonSound)) manager.uiManager.buttonSound = content.sounds.Get(ButtonSound);
            PrewarmRecycled(scene, content.templates);
            PrepareMessages(content.templates);
        });

    /// <summary>
    /// The receivers of the game's messages, and of the bullets' delayed calls, on every template are looked up while
    /// the scene loads, not at a first hit or a first bullet's end.
    /// </summary>
    public static void PrepareMessages(TemplateLibrary templates)
    {
        foreach (string name in templates.Names)
        {
            Template t = templates.Get(name);
            t.PrepareMessages(Messages.All);
            if (t.root.GetComponent<Bullet>() is not null) t.PrepareMessages(Bullet.DelayedCalls);
        }
    }

    /// <summary>
    /// Makes ahead, while the scene loads, the copies every recycled template asks for (bullets, sparks, explosions,
    /// trails), so the first volleys of a boss's pattern make nothing new, and room for a delayed end of each bullet and
    /// each effect, so a screen filling up with them makes nothing new either.
    /// </summary>
    public static void PrewarmRecycled(Scene scene, TemplateLibrary templates)
    {
        int bullets = 0, others = 0;
        foreach (string name in templates.Names)
        {
            Template t = templates.Get(name);
            if (!t.recycled || t.prewarm <= 0) continue;
            scene.Prewarm(t);
            if (t.root.GetComponent<Bullet>() is not null) bullets += t.prewarm;
            else others += t.prewarm;
        }
        scene.ReserveDelayedCalls(bullets);
        // Sparks, explosions, beams and fading trails end a while after they are shown.
        scene.ReserveDelayedDestroys(others);
        scene.ReserveRoutines(RoutinesReserved);
        // Bullets that ride with the screen are the camera's children.
        scene.FindWithTag(TagNames.MainCamera)?.ReserveChildren(bullets);
    }

    /// <summary>
    /// Builds the scene from six stages of each difficulty (the sixth is the secret stage), the item lists and the
    /// player's template.
    /// </summary>
    public static GameManager Build(Scene scene, IReadOnlyList<StageSettings> normal, IReadOnlyList<StageSettings> hard, ItemPools items, Template player)
    {
        Layers.ApplyCollisionMatrix(scene.physics);

        Entity controller = scene.CreateEntity("GameController");
        controller.tag = TagNames.GameController;
        SaveDataManager saveDataManager = controller.AddComponent<SaveDataManager>();
        GameManager gameManager = controller.AddComponent<GameManager>();
        gameManager.saveDataManager = saveDataManager;
        gameManager.itemPool = BuildItemPool(controller, items);
        gameManager.audioManager = BuildAudio(scene, controller, normal);
        gameManager.uiManager = MainSceneInterface.Build(scene, controller, gameManager, normal);
        gameManager.leaderBoardManager = controller.AddComponent<LeaderBoardManager>();
        gameManager.adsManager = controller.AddComponent<AdsManager>();

        BuildCamera(scene);
        scene.Instantiate(player);

        Entity stages = scene.CreateEntity("Stages");
        gameManager.stages_normal = BuildStages(scene, stages, "Normal", normal);
        gameManager.stages_hard = BuildStages(scene, stages, "Hard", hard);
        return gameManager;
    }

    private static ItemPool BuildItemPool(Entity controller, ItemPools items)
    {
        ItemPool pool = controller.AddComponent<ItemPool>();
        pool.itemPool_stage1.AddRange(items.stage1);
        pool.itemPool_stage2.AddRange(items.stage2);
        pool.itemPool_stage3.AddRange(items.stage3);
        pool.itemPool_stage4.AddRange(items.stage4);
        pool.itemPool_stage5.AddRange(items.stage5);
        pool.itemPool_reserve = items.reserve.ToArray();
        return pool;
    }

    /// <summary>The first stage's track waits on the music channel from the start, so the host has it ready before the first frame.</summary>
    private static AudioManager BuildAudio(Scene scene, Entity controller, IReadOnlyList<StageSettings> stages)
    {
        AudioClip?[] bgms = stages.Select(s => s.music).ToArray();
        return SceneAudio.Build(scene, controller, bgms, bgms.FirstOrDefault(), playAtOnce: false);
    }

    private static void BuildCamera(Scene scene)
    {
        Entity cameraEntity = scene.CreateEntity("Main Camera");
        cameraEntity.tag = TagNames.MainCamera;
        cameraEntity.position = GameManager.CameraHome;
        Camera camera = cameraEntity.AddComponent<Camera>();
        camera.orthographicSize = OrthographicSize;
        CameraController fit = cameraEntity.AddComponent<CameraController>();
        fit.screenRatioType = CameraController.ScreenRatioType.Fixed;
        fit.baseSize = DesignedScreen;
        // A bullet leaving this area has left the screen.
        cameraEntity.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        BoxCollider2D area = cameraEntity.AddComponent<BoxCollider2D>();
        area.size = new Vector2(ViewWidth, ViewHeight);
        area.isTrigger = true;
        area.isArea = true; // every bullet on screen is inside it: a flag each, not a contact each
    }

    private static StageGenerator[] BuildStages(Scene scene, Entity parent, string setName, IReadOnlyList<StageSettings> stages)
    {
        var generators = new StageGenerator[stages.Count];
        for (int i = 0; i < stages.Count; i++)
        {
            StageSettings s = stages[i];
            StageGenerator g = scene.CreateEntity($"{setName} {i + 1}", parent).AddComponent<StageGenerator>();
            g.stageName = s.stageName;
            g.StageTipSize = s.StageTipSize;
            g.stageLength = s.stageLength;
            g.stageSpeed = s.stageSpeed;
            g.emptyStageTip = s.emptyStageTip;
            g.itemStageTip = s.itemStageTip;
            // Copies: a generator uses its pool up, the content's lists stay whole.
            g.stageTips = new List<Template>(s.stageTips);
            g.bossStageTips = new List<Template>(s.bossStageTips);
            g.PreInstantiate = s.PreInstantiate;
            generators[i] = g;
        }
        return generators;
    }
}
