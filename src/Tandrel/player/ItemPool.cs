using Tandrel.Content;
using Tandrel.Flow;

namespace Tandrel.Player;

/// <summary>
/// Which pickups a run hands out: each stage adds its list to the running pool at its start, so every entry
/// of the stage lists appears at most once per run.
/// </summary>
public sealed class ItemPool : Behaviour
{
    public List<Template> itemPool_stage1 = new();
    public List<Template> itemPool_stage2 = new();
    public List<Template> itemPool_stage3 = new();
    public List<Template> itemPool_stage4 = new();
    public List<Template> itemPool_stage5 = new();
    /// <summary>Drawn from once the running pool is empty; never used up.</summary>
    public Template[] itemPool_reserve = [];
    /// <summary>The items not yet handed out.</summary>
    [RuntimeState] public List<Template> allItemPool = new();

    private GameManager? gameManager;

    /// <summary>Adds the list of stage 1 to 5; a later stage counter (the Endless loop) adds nothing.</summary>
    public void AddItemPool(int stageNumber)
    {
        List<Template>? list = GetItemPool(stageNumber);
        if (list is not null) allItemPool.AddRange(list);
    }

    /// <summary>
    /// Draws the next pickup with the run's item dice and spawns it at <paramref name="position"/>: from the running
    /// pool, which loses the entry, or from the reserve once the pool is empty. The enemy that asks hides it until
    /// it dies.
    /// </summary>
    public Entity DropItem(Vector2 position)
    {
        gameManager ??= GameManager.FindGameManagerInWorld()
            ?? throw new InvalidOperationException("an item was drawn with no game manager in the scene");
        Template drawn;
        if (allItemPool.Count > 0)
        {
            int i = gameManager.dice_item.Range(0, allItemPool.Count);
            drawn = allItemPool[i];
            allItemPool.RemoveAt(i);
        }
        else
        {
            if (itemPool_reserve.Length == 0)
                throw new InvalidOperationException("the item pool is used up and its reserve is empty: the item data must keep a reserve");
            drawn = itemPool_reserve[gameManager.dice_item.Range(0, itemPool_reserve.Length)];
        }
        return Instantiate(drawn, new Vector3(position.x, position.y, 0f), 0f);
    }

    /// <summary>
    /// Gives the player a starting item: the first entry with that power-up in the lowest stage list that holds one
    /// is applied and recorded as a pickup would be, and leaves its stage list (a list already in the running pool
    /// stays there as it was). No list holding it: nothing is given.
    /// </summary>
    public void GetItem(Item.ItemID id)
    {
        gameManager ??= GameManager.FindGameManagerInWorld();
        for (int stage = 1; stage <= ItemPools.StageCount; stage++)
        {
            List<Template> list = GetItemPool(stage)!;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].root.GetComponent<Item>() is not { } item || item.itemID != id) continue;
                Sprite? picture = list[i].root.GetComponent<SpriteRenderer>()?.sprite;
                list.RemoveAt(i);
                if (gameManager is null) return;
                gameManager.player.GetItem(id);
                // An item without a picture (the content check names it) shows an empty icon.
                gameManager.AddItemList((int)id, picture!);
                return;
            }
        }
        Debug.Log("Couldn't Find Item!");
    }

    /// <summary>The entries of the stage lists 1 up to <paramref name="stage"/> (at most 5), back to back; none for 0 or below.</summary>
    public Template[] GetAllItems(int stage)
    {
        var all = new List<Template>();
        for (int s = 1; s <= Math.Min(stage, ItemPools.StageCount); s++) all.AddRange(GetItemPool(s)!);
        return all.ToArray();
    }

    public List<Template>? GetItemPool(int stage) => stage switch
    {
        1 => itemPool_stage1,
        2 => itemPool_stage2,
        3 => itemPool_stage3,
        4 => itemPool_stage4,
        5 => itemPool_stage5,
        _ => null,
    };
}
