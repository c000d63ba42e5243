using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Scenes;

/// <summary>
/// One of the items sandbox's aircraft pictures along the bottom of the view: flying the aircraft into it opens the
/// sandbox again with that aircraft, whose own set-up then runs as at the start of a run.
/// </summary>
public sealed class SandboxAircraftToken : Behaviour
{
    public PlayerController.AircraftType aircraftType;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(TagNames.Player) || aircraftType == GameManager.aircraftType) return;
        ItemsSandbox.Fly(aircraftType);
    }
}
