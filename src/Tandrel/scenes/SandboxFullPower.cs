using Tandrel.Player;

namespace Tandrel.Scenes;

/// <summary>
/// Gives the sandbox's aircraft a full set of power-ups as the stage starts, in the order a run would hand them out,
/// so that a boss can be fought as at the end of a run that picked up everything.
/// </summary>
public sealed class SandboxFullPower : Behaviour
{
    /// <summary>The power-ups, in the order they are taken; set by the sandbox's builder.</summary>
    internal Item.ItemID[] items = [];

    /// <summary>Every power-up of the content's five stage lists, stage by stage in list order.</summary>
    public static Item.ItemID[] OfStageLists(ItemPools pools)
    {
        var ids = new List<Item.ItemID>();
        for (int stage = 1; stage <= ItemPools.StageCount; stage++)
            foreach (Template t in pools.Stage(stage))
                if (t.root.GetComponent<Item>() is { } item) ids.Add(item.itemID);
        return ids.ToArray();
    }

    // The stage starts with the aircraft's fresh set-up; the power-ups go on over it.
    private void OnStageStarted()
    {
        if (GetComponent<PlayerController>() is not { } player) return;
        for (int i = 0; i < items.Length; i++) player.GetItem(items[i]);
    }
}
