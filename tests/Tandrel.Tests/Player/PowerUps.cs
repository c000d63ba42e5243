using Tandrel.Player;

namespace Tandrel.Tests.Player;

/// <summary>Code-made item templates as the content makes them: a picture, a trigger circle and the power-up.</summary>
public static class PowerUps
{
    public static Template Item(Item.ItemID id, Template? getEffect = null, AudioClip? getSound = null)
    {
        var t = new Template($"item {id}");
        t.root.AddComponent<SpriteRenderer>().sprite = new Sprite($"items/{id}", new Vector2(1f, 1f));
        t.root.AddComponent<CircleCollider2D>().radius = 0.5f;
        Item item = t.root.AddComponent<Item>();
        item.itemID = id;
        item.getEffect = getEffect;
        item.getSound = getSound;
        return t;
    }

    public static List<Template> Items(params Item.ItemID[] ids) => ids.Select(id => Item(id)).ToList();

    /// <summary>The power-up a dropped or placed pickup gives.</summary>
    public static Item.ItemID Id(Entity pickup) => pickup.GetRequiredComponent<Item>().itemID;
}
