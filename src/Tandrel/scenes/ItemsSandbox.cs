using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Scenes;

/// <summary>
/// The items sandbox (<c>--sandbox items</c>): the combat sandbox's open space with every item of the content laid
/// out in rows to pick up (each comes back a few seconds after it is taken, so items stack), practice targets that
/// never fire, and a picture of every aircraft along the bottom: flying into one, or pressing its number, opens the
/// sandbox again with that aircraft, set up as at the start of a run. The aircraft is the player's own, flown, fired
/// and its special weapon used as in play.
/// </summary>
public static class ItemsSandbox
{
    public const string SandboxName = "items";
    public const string TargetTemplate = "sandbox/target";
    public const int Columns = 8;
    public const float ColumnSpacing = 2.1f;
    public const float RowSpacing = 2f;
    /// <summary>The first row stands below the run's own row of picked-up items along the top of the view.</summary>
    public const float FirstRowY = 12.6f;
    public const float AircraftRowY = -12.5f;
    public const float AircraftSpacing = 2.1f;
    /// <summary>The picture of the aircraft flown stands dimmed.</summary>
    public const float ChosenAircraftAlpha = 0.3f;

    public static readonly Vector2[] Targets = [new(-5f, -0.5f), new(0f, 0.5f), new(5f, -0.5f)];

    /// <summary>Opens the sandbox again with <paramref name="type"/> as the run's aircraft.</summary>
    public static void Fly(PlayerController.AircraftType type)
    {
        GameManager.aircraftType = type;
        SceneManager.LoadScene(SandboxName);
    }

    /// <summary>Every template of the content with an Item on its root, in the order of their power-ups.</summary>
    public static List<Template> ItemTemplates(TemplateLibrary templates) => templates.Names
        .Select(templates.Get)
        .Where(t => t.root.GetComponent<Item>() is not null)
        .OrderBy(t => (int)t.root.GetComponent<Item>()!.itemID).ThenBy(t => t.name, StringComparer.Ordinal)
        .ToList();

    public static GameManager Build(Scene scene, GameContent content)
    {
        // The content's item lists, so each aircraft starts with its own starting item.
        GameManager manager = SandboxStage.Build(scene, content, out Entity player, content.items);
        SandboxPilot pilot = player.AddComponent<SandboxPilot>();

        List<Template> items = ItemTemplates(content.templates);
        var spots = new SandboxItemSpot[items.Count];
        float left = -(Columns - 1) * ColumnSpacing / 2f;
        for (int i = 0; i < items.Count; i++)
        {
            Entity spot = scene.CreateEntity($"Item Spot {i + 1}");
            spot.position = new Vector3(left + (i % Columns) * ColumnSpacing, FirstRowY - (i / Columns) * RowSpacing, 0f);
            spots[i] = spot.AddComponent<SandboxItemSpot>();
            spots[i].item = items[i];
        }

        Template target = content.templates.Get(TargetTemplate);
        foreach (Vector2 at in Targets) scene.Instantiate(target, new Vector3(at.x, at.y, 0f), 0f);

        PlayerController.AircraftType[] types = Enum.GetValues<PlayerController.AircraftType>();
        PlayerController controller = player.GetRequiredComponent<PlayerController>();
        Sprite? fallback = player.GetComponent<SpriteRenderer>()?.sprite;
        float first = -(types.Length - 1) * AircraftSpacing / 2f;
        for (int i = 0; i < types.Length; i++)
        {
            Entity token = scene.CreateEntity($"Aircraft {types[i]}");
            token.position = new Vector3(first + i * AircraftSpacing, AircraftRowY, 0f);
            SpriteRenderer picture = token.AddComponent<SpriteRenderer>();
            picture.sprite = AircraftSprite(controller.aircraftSprites, types[i]) ?? fallback;
            picture.sortingOrder = 20;
            if (types[i] == GameManager.aircraftType) picture.color = new Color(1f, 1f, 1f, ChosenAircraftAlpha);
            token.AddComponent<CircleCollider2D>().radius = 0.6f;
            token.AddComponent<SandboxAircraftToken>().aircraftType = types[i];
        }

        ItemsSandboxDirector director = scene.CreateEntity("Sandbox").AddComponent<ItemsSandboxDirector>();
        director.player = controller;
        director.pilot = pilot;
        director.spots = spots;
        director.fullPower = SandboxFullPower.OfStageLists(content.items);
        director.hud = SandboxHud.Build(scene, "Sandbox HUD");
        MainScene.PrewarmRecycled(scene, content.templates);
        return manager;
    }

    public static Sprite? AircraftSprite(PlayerController.AircraftSprites sprites, PlayerController.AircraftType type) => type switch
    {
        PlayerController.AircraftType.Type_A => sprites.type_A,
        PlayerController.AircraftType.Type_B => sprites.type_B,
        PlayerController.AircraftType.Type_C => sprites.type_C,
        PlayerController.AircraftType.Type_D => sprites.type_D,
        PlayerController.AircraftType.Unknown => sprites.unknown,
        PlayerController.AircraftType.Type_5 => sprites.type_5,
        PlayerController.AircraftType.Type_6 => sprites.type_6,
        PlayerController.AircraftType.NoShot => sprites.noShot,
        _ => null,
    };
}
