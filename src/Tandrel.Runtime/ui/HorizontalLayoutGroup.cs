namespace Tandrel.Runtime.UI;

/// <summary>Children in a row, left to right; see <see cref="HorizontalOrVerticalLayoutGroup"/>.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool isVertical => false;
}
