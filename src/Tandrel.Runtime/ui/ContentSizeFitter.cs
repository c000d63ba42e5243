namespace Tandrel.Runtime.UI;

/// <summary>Sizes its rectangle to hold what the layout group on the same entity arranges (a scroll view's content
/// growing with its rows), on the axes asked for.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutNode
{
    public bool horizontalFit;
    public bool verticalFit = true;

    int ILayoutNode.layoutPhase => 1;

    void ILayoutNode.ApplyLayout()
    {
        if (GetComponent<RectTransform>() is not { } rt || GetComponent<LayoutGroup>() is not { } group) return;
        Vector2 preferred = group.GetPreferredSize();
        if (horizontalFit) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferred.x);
        if (verticalFit) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferred.y);
    }
}
