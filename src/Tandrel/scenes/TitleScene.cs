/*
 * Hands the runtime a callback that builds the title scene in code, with no stored layout to load.
 * Build makes the controller entity and its managers first, because the menu Builder is given the
 * TitleManager they are hung on; the camera, backdrop, menus, notice, focus frame and fade panel
 * follow. Menus, focus and fade each get their own canvas, stacked by sorting order. Pictures are
 * looked up by name in the content, and one that is missing becomes null instead of stopping the
 * build.
 */
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Player;
using Tandrel.Services;
using Tandrel.Stage;
using Tandrel.Title;
using static Tandrel.Scenes.TitleWidgets;

namespace Tandrel.Scenes;

/// <summary>
/// Assembles the title scene: the game controller with the title menu and the save record, the camera over the
/// scrolling backdrop, and the twelve panels of the menu on a portrait canvas, each control wired to its command.
/// </summary>
public static partial class TitleScene
{
    public const string Name = GameScenes.TitleSceneName;
    public const string BackdropPicture = "title/backdrop";
    public const string LockedPicture = "title/locked";
    public const string UnknownItemPicture = "title/unknown_item";
    public const string ButtonSound = "sfx/button";
    /// <summary>World units a second the backdrop drifts down: a slow cruise.</summary>
    public const float BackdropSpeed = 2.5f;
    /// <summary>
    /// The three orders must keep rising: the focus frame (50) draws over the menus (10), and the
    /// fade (100) covers both.
    /// </summary>
    public const int MenuCanvasOrder = 10;
    public const int FocusCanvasOrder = 50;
    public const int FadeCanvasOrder = 100;
    public const int RankingRows = 10;
    public const int RankingItemSlots = 54;
    /// <summary>
    /// With 54 slots, 18 columns give three full rows.
    /// </summary>
    public const int RankingItemColumns = 18;

    /// <summary>The aircraft the title offers, in the order of their types.</summary>
    public static readonly PlayerController.AircraftType[] OfferedAircraft =
    [
        PlayerController.AircraftType.Type_A, PlayerController.AircraftType.Type_B, PlayerController.AircraftType.Type_C,
        PlayerController.AircraftType.Type_D, PlayerController.AircraftType.Unknown,
    ];

    /// <summary>
    /// The lambda captures content, so each build of the scene draws on the same loaded content.
    /// </summary>
    public static void Register(GameRuntime runtime, GameContent content) => runtime.scenes.Register(Name, scene => Build(scene, content));

    public static TitleManager Build(Scene scene, GameContent content)
    {
        Entity controller = scene.CreateEntity("GameController");
        // Where there is no game manager, AudioManager finds the save record through this tag, on
        // this same entity. Without the tag or the SaveDataManager beside it, the option volumes
        // would never reach the channels.
        controller.tag = TagNames.GameController;
        SaveDataManager save = controller.AddComponent<SaveDataManager>();
        TitleManager title = controller.AddComponent<TitleManager>();
        title.saveDataManager = save;
        title.leaderBoardManager = controller.AddComponent<LeaderBoardManager>();
        controller.AddComponent<ServicesScreens>().title = title;
        // The title plays its own track at once; the stages' tracks are there for the manager's index.
        title.audioManager = SceneAudio.Build(scene, controller, content.normal.stages.Select(s => s.music).ToArray(), content.titleMusic, playAtOnce: true);
        // Has is asked before Get, so a missing sound leaves null, which AudioManager.PlaySE
        // ignores.
        title.buttonSound = content.sounds.Has(ButtonSound) ? content.sounds.Get(ButtonSound) : null;
        title.allSprites = Sprites(content);
        title.lockedIcon = Art(content, LockedPicture);

        BuildCamera(scene);
        BuildBackdrop(scene, content);

        Entity menus = scene.CreateEntity("Menus");
        menus.AddComponent<Canvas>().sortingOrder = MenuCanvasOrder;
        var b = new Builder(scene, content, title, menus);
        b.BuildAll();

        BuildNotice(scene);

        Entity focusCanvas = scene.CreateEntity("Focus");
        focusCanvas.AddComponent<Canvas>().sortingOrder = FocusCanvasOrder;
        RectTransform frame = scene.CreateEntity("Focus Frame", focusCanvas).AddComponent<RectTransform>();
        // The edge bars are anchored to the frame's sides, so they follow when the frame is moved
        // or resized.
        Outline(scene, frame.entity, Gold, 6f);
        focusCanvas.AddComponent<FocusFrame>().frame = frame;

        Entity fadeCanvas = scene.CreateEntity("Fade");
        fadeCanvas.AddComponent<Canvas>().sortingOrder = FadeCanvasOrder;
        Image fade = Fill(scene, fadeCanvas, "Fade Panel").entity.AddComponent<Image>();
        // Starts fully transparent, so the menus show through until the alpha is raised.
        fade.color = new Color(0f, 0f, 0f, 0f);
        // The panel covers the whole screen on the topmost canvas; as a raycast target it would
        // take the clicks meant for the menus even while invisible.
        fade.raycastTarget = false;
        title.fadeEffectPanel = fade;
        return title;
    }

    private static Sprite? Art(GameContent content, string name) => content.art.TryGet(name, out Sprite s) ? s : null;

    /// <summary>Item pictures from the items' own templates, ship pictures from the player's.</summary>
    public static TitleManager.AllSprites Sprites(GameContent content)
    {
        var sprites = new TitleManager.AllSprites { unknownSprite = Art(content, UnknownItemPicture) };
        // Indexed by item ID; an ID that no template covers keeps a null picture.
        sprites.allItemSprites = new Sprite?[Item.ItemCount];
        foreach (Template t in ItemsSandbox.ItemTemplates(content.templates))
        {
            // Every item template must carry an Item on its root; one without it throws here.
            int id = (int)t.root.GetComponent<Item>()!.itemID;
            // The first picture found for an ID wins. A template without a renderer or sprite
            // leaves the slot null, so a later one with the same ID can still fill it. IDs outside
            // 0 to ItemCount − 1 are skipped.
            if (id >= 0 && id < sprites.allItemSprites.Length) sprites.allItemSprites[id] ??= t.root.GetComponent<SpriteRenderer>()?.sprite;
        }
        PlayerController.AircraftType[] types = Enum.GetValues<PlayerController.AircraftType>();
        // The array is as long as the enum has values but is indexed by the value itself, so the
        // values must run from 0 without gaps.
        sprites.allShipSprites = new Sprite?[types.Length];
        if (content.player.root.GetComponent<PlayerController>() is { } player)
            foreach (PlayerController.AircraftType type in types) sprites.allShipSprites[(int)type] = ItemsSandbox.AircraftSprite(player.aircraftSprites, type);
        return sprites;
    }

    private static void BuildCamera(Scene scene)
    {
        Entity cameraEntity = scene.CreateEntity("Main Camera");
        cameraEntity.tag = TagNames.MainCamera;
        // Position, size and designed screen come from the main game's constants, so a change
        // there also moves the title's view.
        cameraEntity.position = GameManager.CameraHome;
        cameraEntity.AddComponent<Camera>().orthographicSize = MainScene.OrthographicSize;
        CameraController fit = cameraEntity.AddComponent<CameraController>();
        fit.screenRatioType = CameraController.ScreenRatioType.Fixed;
        fit.baseSize = MainScene.DesignedScreen;
    }

    private static void BuildBackdrop(Scene scene, GameContent content)
    {
        var piece = new Template("Backdrop Piece");
        SpriteRenderer picture = piece.root.AddComponent<SpriteRenderer>();
        picture.sprite = Art(content, BackdropPicture);
        // Far below the default order of 0, so other sprites draw in front of the backdrop.
        picture.sortingOrder = -100;
        TitleBackground background = scene.CreateEntity("Backdrop").AddComponent<TitleBackground>();
        background.backgroundPrefab = piece;
        background.scrollSpeed = BackdropSpeed;
    }
}
