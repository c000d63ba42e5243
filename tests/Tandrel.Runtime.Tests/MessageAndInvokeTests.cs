
namespace Tandrel.Runtime.Tests;

public class MessageAndInvokeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly TestLog log = new();

    private Probe MakeProbe(Scene s, string label)
    {
        var p = s.CreateEntity(label).AddComponent<Probe>();
        p.label = label;
        p.log = log;
        return p;
    }

    [Fact]
    public void MessagesReachDisabledBehavioursButNotInactiveEntities()
    {
        Probe? p = null;
        host.Load(s => p = MakeProbe(s, "a"));
        log.Clear();

        p!.enabled = false;
        log.Clear();
        p.SendMessage("Ping");
        Assert.Equal(new[] { "a.Ping" }, log);

        p.entity.SetActive(false);
        log.Clear();
        p.SendMessage("Ping", requireReceiver: true);
        Assert.Empty(log);
    }

    [Fact]
    public void RequiredMessageWithoutReceiverNamesMessageAndEntity()
    {
        host.Load(s => s.CreateEntity("Player"));
        Entity player = host.scene.FindWithTag("Untagged") ?? host.scene.Roots[0];

        player.SendMessage("OnStageStarted");
        var error = Assert.Throws<MissingMethodException>(() => player.SendMessage("OnStageStarted", requireReceiver: true));
        Assert.Contains("OnStageStarted", error.Message);
        Assert.Contains("Player", error.Message);
    }

    [Fact]
    public void DelayedCallFiresOnAnInactiveEntityInScaledTime()
    {
        Probe? p = null;
        host.Load(s => p = MakeProbe(s, "a"));
        p!.Invoke(nameof(Probe.Later), 1f);
        p.entity.SetActive(false);
        log.Clear();

        host.RunSeconds(0.9f);
        Assert.True(p.IsInvoking(nameof(Probe.Later)));
        host.time.timeScale = 0f;
        host.RunSeconds(5f);
        Assert.Empty(log);

        host.time.timeScale = 1f;
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "a.Later" }, log);
        Assert.False(p.IsInvoking(nameof(Probe.Later)));
    }

    [Fact]
    public void CancelByNameAndDeathOfTheComponentStopDelayedCalls()
    {
        Probe? a = null, b = null;
        host.Load(s => { a = MakeProbe(s, "a"); b = MakeProbe(s, "b"); });
        a!.Invoke(nameof(Probe.Later), 0.5f);
        a.Invoke("Ping", 0.5f);
        b!.Invoke(nameof(Probe.Later), 0.5f);
        a.CancelInvoke(nameof(Probe.Later));
        host.scene.Destroy(b.entity);
        host.Tick();
        log.Clear();

        host.RunSeconds(1f);
        Assert.Equal(new[] { "a.Ping" }, log.Where(l => l.EndsWith("Ping") || l.EndsWith("Later")));
    }

    [Fact]
    public void ACallCancelledByAnotherDueInTheSameFrameDoesNotFire()
    {
        Canceller? c = null;
        host.Load(s => c = s.CreateEntity("c").AddComponent<Canceller>());
        c!.Invoke(nameof(Canceller.First), 0.5f);
        c.Invoke(nameof(Canceller.Second), 0.5f);
        host.RunSeconds(1f);
        Assert.Equal(new[] { "First" }, c.calls);
    }

    [Fact]
    public void InvokingAMissingMethodIsAnError()
    {
        Probe? p = null;
        host.Load(s => p = MakeProbe(s, "a"));
        var error = Assert.Throws<MissingMethodException>(() => p!.Invoke("NoSuchMethod", 1f));
        Assert.Contains("NoSuchMethod", error.Message);
    }

    [Fact]
    public void ARepeatingCallKeepsItsRateStandsStillAtZeroAndCanCancelItselfFromInside()
    {
        Canceller? c = null;
        host.Load(s => c = s.CreateEntity("c").AddComponent<Canceller>());
        c!.InvokeRepeating(nameof(Canceller.Repeat), 0.1f, 0.25f);

        host.RunSeconds(0.5f);
        Assert.Equal(2, c.repeats); // at 0.1 and 0.35
        host.time.timeScale = 0f;
        host.RunSeconds(2f);
        Assert.Equal(2, c.repeats);

        host.time.timeScale = 1f;
        host.RunSeconds(2f);
        Assert.Equal(3, c.repeats); // the third call cancels the rest
        Assert.False(c.IsInvoking(nameof(Canceller.Repeat)));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.InvokeRepeating(nameof(Canceller.Repeat), 0f, 0f));
    }

    private sealed class Canceller : Behaviour
    {
        public readonly List<string> calls = new();
        public void First() { calls.Add("First"); CancelInvoke(nameof(Second)); }
        public void Second() => calls.Add("Second");

        public int repeats;

        public void Repeat()
        {
            if (++repeats == 3) CancelInvoke(nameof(Repeat));
        }
    }
}
