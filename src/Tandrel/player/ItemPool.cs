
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

    /// <summary>Adds the list of stage 1 to 5; a later stage counter (the Endless loop) adds nothing.</summary>
    public void AddItemPool(int stageNumber)
    {
        List<Template>? list = GetItemPool(stageNumber);
        if (list is not null) allItemPool.AddRange(list);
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
