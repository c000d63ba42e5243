namespace Tandrel.Runtime.UI;

/// <summary>Children stacked top to bottom; see <see cref="HorizontalOrVerticalLayoutGroup"/>.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool isVertical => true;
}
