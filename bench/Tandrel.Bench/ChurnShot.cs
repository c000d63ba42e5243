
namespace Tandrel.Bench;

/// <summary>A churned bullet's own behaviour: it flies by its body's velocity and, as the game's bullets do, listens for leaving the view.</summary>
public sealed class ChurnShot : Behaviour
{
    public int exits;

    protected override void OnTriggerExit2D(Collider2D other) => exits++;

    protected override void OnBecameInvisible() => exits++;
}
