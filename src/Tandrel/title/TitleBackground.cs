namespace Tandrel.Title;

/// <summary>An endless column of background pieces scrolling down behind the menus: three live pieces, a new one stacked on top whenever the lowest has gone a whole piece below the origin.</summary>
public sealed class TitleBackground : Behaviour
{
    public const int StartingPieces = 3;
    public const int MostPieces = 4;

    public Template backgroundPrefab = null!;
    public float tipSize = 51.2f;
    public float scrollSpeed;
    public readonly List<Entity> backgroundTips = new();

    protected override void Start()
    {
        for (int i = 0; i < StartingPieces; i++) InstantiateBackground();
    }

    protected override void Update()
    {
        var step = new Vector3(0f, -scrollSpeed * Time.deltaTime, 0f);
        foreach (Entity piece in backgroundTips) piece.position += step;
        if (backgroundTips.Count > 0 && backgroundTips[0].position.y < -tipSize) InstantiateBackground();
    }

    private void InstantiateBackground()
    {
        Vector3 at = backgroundTips.Count == 0 ? Vector3.zero : backgroundTips[^1].position + new Vector3(0f, tipSize, 0f);
        backgroundTips.Add(Instantiate(backgroundPrefab, at, 0f));
        if (backgroundTips.Count >= MostPieces)
        {
            Destroy(backgroundTips[0]);
            backgroundTips.RemoveAt(0);
        }
    }
}
