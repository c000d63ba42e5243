namespace Tandrel.Runtime.UI;

/// <summary>
/// Arranges the active children (those with a rectangle) of its entity inside its rectangle less
/// <see cref="padding"/>, in child order, and packs the block by <see cref="childAlignment"/>. The arrangement
/// overwrites the children's anchors, position and size each layout pass (so set sizes on the children, not
/// places). Children that are switched off leave no gap.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutNode
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> arranged = new();

    int ILayoutNode.layoutPhase => 0;

    void ILayoutNode.ApplyLayout()
    {
        if (GetComponent<RectTransform>() is not { } own) return;
        Gather();
        Rect r = own.GetCanvasRect();
        Arrange(arranged, new Vector2(r.width - padding.horizontal, r.height - padding.vertical));
    }

    /// <summary>The size that holds every child with the padding: what a <see cref="ContentSizeFitter"/> sizes to.</summary>
    public Vector2 GetPreferredSize()
    {
        Gather();
        Rect r = GetComponent<RectTransform>()?.GetCanvasRect() ?? default;
        Vector2 inner = Measure(arranged, new Vector2(r.width - padding.horizontal, r.height - padding.vertical));
        return new Vector2(inner.x + padding.horizontal, inner.y + padding.vertical);
    }

    private void Gather()
    {
        arranged.Clear();
        Entity e = entity;
        for (int i = 0; i < e.childCount; i++)
        {
            Entity child = e.GetChild(i);
            if (!child.activeSelf || child.destroyPending) continue;
            if (child.GetComponent<RectTransform>() is { } rt) arranged.Add(rt);
        }
    }

    /// <summary>Places the children in the inner area of the given size.</summary>
    private protected abstract void Arrange(List<RectTransform> children, Vector2 inner);

    /// <summary>The size of the block the children make.</summary>
    private protected abstract Vector2 Measure(List<RectTransform> children, Vector2 inner);

    /// <summary>Horizontal and vertical packing fractions of the alignment: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    private protected (float x, float y) AlignmentFractions()
    {
        int a = (int)childAlignment;
        return ((a % 3) * 0.5f, (a / 3) * 0.5f);
    }
}
