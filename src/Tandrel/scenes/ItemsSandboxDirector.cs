using System.Text;
using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Scenes;

/// <summary>
/// Runs the items sandbox around the aircraft: the number keys 1 to 8 open it again with another aircraft, R fills
/// the special weapon's charges, F gives every power-up a run can hand out (full power at once), and the HUD line
/// says which aircraft flies, its special weapon and charges, and how many items it has taken. The line is written
/// again only when one of them changes.
/// </summary>
public sealed class ItemsSandboxDirector : Behaviour
{
    public const KeyCode RefillKey = KeyCode.R;
    public const KeyCode FullPowerKey = KeyCode.F;

    internal PlayerController? player;
    internal SandboxPilot? pilot;
    internal SandboxItemSpot[] spots = [];
    /// <summary>Every power-up of the stage lists, in the order a run hands them out; set by the builder.</summary>
    internal Item.ItemID[] fullPower = [];
    internal Text? hud;

    private GameManager? gameManager;
    private readonly StringBuilder line = new(160);
    private (int sp, int gauge, int taken, bool playing) shown = (-1, -1, -1, false);

    protected override void Start() => gameManager = GameManager.FindGameManagerInWorld();

    protected override void Update()
    {
        PlayerController.AircraftType[] types = Enum.GetValues<PlayerController.AircraftType>();
        for (int k = 0; k < types.Length && k < 9; k++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + k) && types[k] != GameManager.aircraftType) ItemsSandbox.Fly(types[k]);
        if (Input.GetKeyDown(RefillKey)) Refill();
        if (Input.GetKeyDown(FullPowerKey)) GiveFullPower();
        WriteHud();
    }

    /// <summary>Every special-weapon charge the aircraft can hold, and an empty gauge.</summary>
    public void Refill()
    {
        if (player is null) return;
        player.SP = player.spStock;
        player.SPGauge = 0f;
    }

    /// <summary>Every power-up a run can hand out, taken at once, as at the end of a run that picked up everything.</summary>
    public void GiveFullPower()
    {
        if (player is null || gameManager is null || gameManager.state != GameManager.State.Playing) return;
        for (int i = 0; i < fullPower.Length; i++) player.GetItem(fullPower[i]);
    }

    private void WriteHud()
    {
        if (hud is null || player is null || gameManager is null) return;
        bool playing = gameManager.state == GameManager.State.Playing;
        var now = (player.SP, (int)MathF.Floor(player.SPGauge), GameManager.lastItemIDs.Count, playing);
        if (now == shown) return;
        shown = now;
        if (!playing)
        {
            hud.text = "tap, click or press Space to start";
            return;
        }
        line.Clear();
        line.Append("[1-8] ").Append(player.aircraftType).Append("  special ").Append(player.specialWeapon);
        line.Append("  SP ").Append(player.SP).Append('/').Append(player.spStock);
        if (player.spGaugeValue > 0f) line.Append("  gauge ").Append(now.Item2).Append('/').Append(player.spGaugeValue);
        line.Append("  [R] refill  [F] full power\n").Append(now.Item3).Append(" item(s) taken; each comes back in ")
            .Append(SandboxItemSpot.DefaultReturnDelay).Append(" s");
        hud.text = line.ToString();
    }
}
