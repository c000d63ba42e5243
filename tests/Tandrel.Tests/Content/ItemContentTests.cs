using System.Text.RegularExpressions;
using Tandrel.Player;
using Tandrel.Tests.Combat;

namespace Tandrel.Tests.Content;

/// <summary>
/// The forty power-ups as the game ships them: one pickup each, named after its power-up, with its own picture, name
/// and line for the collection; pickups the player's aircraft can touch; a pickup effect that is over before it is
/// ended; and item lists that hold only pickups and offer every power-up in some stage.
/// </summary>
public class ItemContentTests
{
    private static readonly Item.ItemID[] AllIDs = Enum.GetValues<Item.ItemID>();

    private static List<(Template template, Item item)> ItemTemplates()
    {
        TemplateLibrary library = ShippedContent.Value.templates;
        var found = new List<(Template, Item)>();
        foreach (string name in library.Names)
            if (library.Get(name).root.GetComponent<Item>() is { } item) found.Add((library.Get(name), item));
        return found;
    }

    /// <summary>The file name of a power-up's pickup and picture: <c>Option_AutoTurret</c> is <c>option_auto_turret</c>.</summary>
    private static string FileName(Item.ItemID id) =>
        string.Join("_", id.ToString().Split('_').Select(part => Regex.Replace(part, "(?<=[a-z0-9])(?=[A-Z])", "_").ToLowerInvariant()));

    [Fact]
    public void EveryPowerUpHasOnePickupWithItsOwnPictureNameAndLine()
    {
        List<(Template template, Item item)> items = ItemTemplates();
        var faults = new List<string>();

        foreach (Item.ItemID id in AllIDs)
        {
            string[] carrying = items.Where(i => i.item.itemID == id).Select(i => i.template.name).ToArray();
            if (carrying.Length != 1) faults.Add($"{id}: carried by [{string.Join(", ", carrying)}]");
            else if (carrying[0] != "items/" + FileName(id)) faults.Add($"{id}: carried by {carrying[0]}, not items/{FileName(id)}");
        }
        foreach ((Template template, Item item) in items)
        {
            string? picture = template.root.GetComponent<SpriteRenderer>()?.sprite?.name;
            if (picture != template.name) faults.Add($"{template.name}: shows picture '{picture}', not its own");
            if (string.IsNullOrWhiteSpace(item.displayName)) faults.Add($"{template.name}: no name");
            if (string.IsNullOrWhiteSpace(item.description) || item.description.Contains('\n')) faults.Add($"{template.name}: description is not one line");
            if (item.getEffect is null || item.getSound is null) faults.Add($"{template.name}: no pickup effect or sound");
        }
        // A copied picture file, or two items shown under one name, would look like one item in the collection.
        foreach (var same in items.GroupBy(i => File.ReadAllText(Path.Combine(Fixtures.RealContent(), "art", i.template.name + ".svg"))).Where(g => g.Count() > 1))
            faults.Add("one picture drawn for " + string.Join(", ", same.Select(i => i.template.name)));
        foreach (var same in items.GroupBy(i => i.item.displayName).Where(g => g.Count() > 1))
            faults.Add($"'{same.Key}' names " + string.Join(", ", same.Select(i => i.template.name)));

        Assert.Empty(faults);
        Assert.Equal(Item.ItemCount, items.Count);
    }

    /// <summary>Dropped where an enemy died, a pickup must be something the aircraft's body and collider touch.</summary>
    [Fact]
    public void ThePlayersAircraftTouchesEveryPickup()
    {
        using var bed = new CombatBed();
        var touched = bed.player.entity.AddComponent<TouchLog>();
        List<(Template template, Item item)> items = ItemTemplates();
        foreach ((Template template, _) in items) bed.scene.Instantiate(template, bed.player.entity.position, 0f);
        bed.Tick(2);

        Assert.Empty(items.Select(i => i.template.root.name).Except(touched.names));
    }

    [Fact]
    public void ThePickupEffectShowsAndIsOverBeforeThePickupEndsIt()
    {
        using var bed = new CombatBed();
        foreach (Template effect in ItemTemplates().Select(i => i.item.getEffect!).Distinct())
        {
            Entity shown = bed.scene.Instantiate(effect, Vector2.zero, 0f);
            ParticleSystem[] systems = shown.GetComponentsInChildren<ParticleSystem>();
            bed.Tick();
            Assert.True(systems.Sum(s => s.particleCount) > 0, $"{effect.name} shows nothing");
            bed.host.RunSeconds(Item.GetEffectLifetime - 2 * HeadlessHost.FrameTime);
            Assert.All(systems, s => Assert.False(s.IsAlive(), $"{effect.name}/{s.entity.name} is still playing when it is ended"));
        }
    }

    [Fact]
    public void TheItemListsHoldOnlyPickupsAndOfferEveryPowerUpInSomeStage()
    {
        ItemPools pools = ShippedContent.Value.items;
        List<Template> stageEntries = Enumerable.Range(1, ItemPools.StageCount).SelectMany(pools.Stage).ToList();

        Assert.All(stageEntries.Concat(pools.reserve), t => Assert.NotNull(t.root.GetComponent<Item>()));
        Assert.NotEmpty(pools.reserve);
        // Starting items are taken out of a stage list; one no list holds would never be given.
        Assert.Empty(AllIDs.Except(stageEntries.Select(t => t.root.GetComponent<Item>()!.itemID)));
    }

    private sealed class TouchLog : Behaviour
    {
        public readonly List<string> names = new();

        protected override void OnTriggerEnter2D(Collider2D other) => names.Add(other.entity.name);
    }
}
