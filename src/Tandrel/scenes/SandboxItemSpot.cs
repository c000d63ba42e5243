namespace Tandrel.Scenes;

/// <summary>
/// A place in the items sandbox where one item lies to be picked up: once taken, the same item lies there again a
/// few seconds later, so it can be taken as often as one likes and its effect stacked.
/// </summary>
public sealed class SandboxItemSpot : Behaviour
{
    public const float DefaultReturnDelay = 3f;

    /// <summary>The item template laid out here; set by the sandbox's builder.</summary>
    internal Template? item;
    [AtLeast(0)] public float returnDelay = DefaultReturnDelay;

    private Ref<Entity> lying;
    private float away;

    public bool HasItem => lying.Value is not null;

    protected override void Start() => Lay();

    protected override void Update()
    {
        if (lying.Value is not null) return;
        away += Time.deltaTime;
        if (away >= returnDelay) Lay();
    }

    private void Lay()
    {
        if (item is null) return;
        lying = Instantiate(item, entity.position, 0f);
        away = 0f;
    }
}
