using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Content;

/// <summary>
/// Everything the game reads from a content folder, loaded once: pictures (art/), templates (templates/), among
/// them the player's aircraft (templates/player/player.json), the two stage sets (stages/normal.json,
/// stages/hard.json) and the item pools (items/pools.json). Sounds come from the sound bank given. Loading fails
/// with a <see cref="ContentException"/> listing every problem in every file.
/// </summary>
public sealed class GameContent
{
    public const string PlayerTemplate = "player/player";

    /// <summary>What the main scene's player must be: the game manager finds it by its tag and takes its controller.</summary>
    public static readonly TemplateRequirement PlayerRequirement = new("the main scene", new[] { typeof(PlayerController) }, TagNames.Player);

    /// <summary>The title scene's music; a folder without it has none.</summary>
    public const string TitleMusic = "music/title";

    /// <summary>The game's typeface in the content folder; the host draws every text with it.</summary>
    public const string FontFile = "font/neon.json";

    public readonly string folder;
    public readonly ArtCatalogue art;
    public readonly TemplateLibrary templates;
    public readonly Template player;
    public readonly StageSet normal;
    public readonly StageSet hard;
    public readonly ItemPools items;
    public readonly AudioClip? titleMusic;
    /// <summary>The sounds the templates were read with; the title's own button sound comes from here.</summary>
    public readonly ISoundBank sounds;

    private GameContent(string folder, ArtCatalogue art, TemplateLibrary templates, Template player, StageSet normal, StageSet hard, ItemPools items,
        ISoundBank sounds, AudioClip? titleMusic)
    {
        this.sounds = sounds;
        this.titleMusic = titleMusic;
        this.folder = folder;
        this.art = art;
        this.templates = templates;
        this.player = player;
        this.normal = normal;
        this.hard = hard;
        this.items = items;
    }

    public static GameContent Load(string contentDir, ISoundBank sounds, ComponentTypeRegistry? types = null)
    {
        var problems = new ContentProblems();
        GameContent content = Load(contentDir, sounds, types ?? GameComponents.Registry(), problems);
        problems.ThrowIfAny();
        return content;
    }

    internal static GameContent Load(string contentDir, ISoundBank sounds, ComponentTypeRegistry types, ContentProblems problems)
    {
        if (!Directory.Exists(contentDir)) problems.Add(contentDir, JsonPath.Root, null, "the content folder does not exist");
        ArtCatalogue art = ArtCatalogue.Load(Path.Combine(contentDir, "art"), "art/", problems);
        TemplateLibrary templates = TemplateLibrary.Load(Path.Combine(contentDir, "templates"), art, sounds, types, "templates/", problems);
        StageSet normal = StageSet.Load(Path.Combine(contentDir, "stages", "normal.json"), "stages/normal.json", templates, sounds, problems);
        StageSet hard = StageSet.Load(Path.Combine(contentDir, "stages", "hard.json"), "stages/hard.json", templates, sounds, problems);
        ItemPools items = ItemPools.Load(Path.Combine(contentDir, "items", "pools.json"), "items/pools.json", templates, problems);
        AudioClip? titleMusic = sounds.Has(TitleMusic) ? sounds.Get(TitleMusic) : null;
        return new GameContent(contentDir, art, templates, LoadPlayer(templates, problems), normal, hard, items, sounds, titleMusic);
    }

    private static Template LoadPlayer(TemplateLibrary templates, ContentProblems problems)
    {
        const string file = "templates/" + PlayerTemplate + ".json";
        if (!templates.TryGet(PlayerTemplate, out Template player))
        {
            problems.Add(file, JsonPath.Root, null, "the player's template is missing");
            return new Template(PlayerTemplate);
        }
        if (PlayerRequirement.FaultOf(player) is string fault) problems.Add(file, JsonPath.Root, null, fault);
        if (player.root.layer != Layers.Player)
            problems.Add(file, JsonPath.Key(JsonPath.Root, "layer"), "layer", $"the player's aircraft is on layer {player.root.layer}, not on the player's layer {Layers.Player}");
        return player;
    }
}
