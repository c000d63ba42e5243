
namespace Tandrel.Bench;

/// <summary>Ends the oldest bullets and fires as many new ones every frame, as the guns and the view's edge do in a stage.</summary>
public sealed class ChurnDriver : Behaviour
{
    public ChurnField? field;

    protected override void Update() => field!.Churn();
}
