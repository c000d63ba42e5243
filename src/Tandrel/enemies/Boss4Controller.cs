using Tandrel.Combat;

namespace Tandrel.Enemies;

/// <summary>
/// The fourth stage's boss: from the end of its entry to its end it fires its scatter guns and then its guided guns,
/// every frame. It keeps its template's tag while it waits in its tip and drops it only as it comes in.
/// </summary>
public sealed class Boss4Controller : BossController
{
    public enum State
    {
        None = 0,
        Shot = 1,
    }

    public Shooter[] shooters_scatter = [];
    public Shooter[] shooters_guided = [];
    [RuntimeState] public State state;

    protected override int GroupCount => 2;

    protected override Shooter[] Group(int index) => index == 0 ? shooters_guided : shooters_scatter;

    protected override bool UntagsAsItComesIn => true;

    protected override void BeginFight() => state = State.Shot;

    protected override void Fire()
    {
        if (state != State.Shot) return;
        ShotShooters(shooters_scatter);
        ShotShooters(shooters_guided);
    }
}
