using System.Text;
using Tandrel.Flow;

namespace Tandrel.Scenes;

/// <summary>
/// Runs the combat sandbox around the aircraft: lets one mount fire alone or all of them together (M), and keeps the
/// HUD line saying which bullet kind the aircraft has, which mounts fire, the score and multiplier the close passes pay, the
/// barrier's points and the hits taken. The line is written again only when one of them changes.
/// </summary>
public sealed class SandboxDirector : Behaviour
{
    /// <summary>Mounts in the order M goes through them; set by the builder.</summary>
    internal SandboxMount[] mounts = [];
    internal SandboxPilot? pilot;
    internal Combat.Barrier? barrier;
    internal Text? hud;

    /// <summary>The one mount firing, or -1 while all do.</summary>
    public int Solo { get; private set; } = -1;

    private GameManager? gameManager;
    private readonly StringBuilder line = new(160);
    private (int gun, int solo, long score, int multiplier, int barrier, int hits, bool playing) shown = (-1, -2, -1, -1, -1, -1, false);

    protected override void Start() => gameManager = GameManager.FindGameManagerInWorld();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M)) SetSolo(Solo + 1 >= mounts.Length ? -1 : Solo + 1);
        WriteHud();
    }

    /// <summary>Mount <paramref name="index"/> fires alone; -1: all fire.</summary>
    public void SetSolo(int index)
    {
        Solo = index;
        for (int i = 0; i < mounts.Length; i++) mounts[i].enabled = index < 0 || i == index;
    }

    private void WriteHud()
    {
        if (hud is null || pilot is null || gameManager is null) return;
        var now = (pilot.KindIndex, Solo, gameManager.Score, (int)MathF.Floor(gameManager.ScoreMultiplier * 100f),
            barrier is null ? -1 : barrier.HP, pilot.HitsTaken, pilot.IsPlaying);
        if (now == shown) return;
        shown = now;
        line.Clear();
        if (!now.Item7)
        {
            hud.text = "tap, click or press Space to start";
            return;
        }
        line.Append("[Q/E 1-0] ").Append(pilot.Kind).Append(' ').Append(pilot.KindIndex + 1).Append('/').Append(SandboxPilot.Kinds.Length);
        line.Append("   [M] ").Append(Solo < 0 ? "all mounts" : mounts[Solo].label).Append('\n');
        line.Append("score ").Append(now.Item3).Append("  x").Append((now.Item4 / 100f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        if (barrier is not null) line.Append("  barrier ").Append(barrier.HP).Append('/').Append(barrier.maxHP);
        line.Append("  hits ").Append(now.Item6);
        hud.text = line.ToString();
    }
}
