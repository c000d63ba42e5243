
/*
 * Calls behaviour methods by name, at once through SendMessage and later through Invoke and
 * InvokeRepeating. Each test loads a scene into the host, asks for calls, moves time on with
 * RunSeconds or Tick and compares what was recorded. Probes write into the shared log, which is
 * cleared right before the step under test so that earlier entries do not count. Canceller and
 * Lifetime keep their own records, because their tests depend on the exact order of calls.
 */
namespace Tandrel.Runtime.Tests;

public class MessageAndInvokeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly TestLog log = new();

    /// <summary>
    /// Label and log are set only after AddComponent returns, so nothing the probe does while being
    /// added can reach this log.
    /// </summary>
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
        // The receiver is required and still nothing is thrown: an inactive entity is passed over
        // in silence, which differs from having no such method.
        p.SendMessage("Ping", requireReceiver: true);
        Assert.Empty(log);
    }

    [Fact]
    public void RequiredMessageWithoutReceiverNamesMessageAndEntity()
    {
        host.Load(s => s.CreateEntity("Player"));
        // Both routes must lead to the entity just created, since the error text is checked for
        // its name.
        Entity player = host.scene.FindWithTag("Untagged") ?? host.scene.Roots[0];

        // Without requireReceiver an unheard message is simply dropped; an exception here would
        // fail the test.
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
        // At scale 0 the five seconds add nothing to the scaled clock, so the call still has about
        // 0.1 to wait.
        host.time.timeScale = 0f;
        host.RunSeconds(5f);
        Assert.Empty(log);

        host.time.timeScale = 1f;
        // Scaled time is now about 0.9 + 0.2 = 1.1, past the delay of 1.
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
        // Only one of the three pending calls goes: a keeps its Ping, and b keeps a Later of the
        // same name.
        a.CancelInvoke(nameof(Probe.Later));
        host.scene.Destroy(b.entity);
        // The destruction of b is carried out in this frame, well before its call is due at 0.5;
        // the log is cleared afterwards.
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
        // Both calls are due together and fire in the order asked. First cancels Second when
        // Second is already due, so the cancellation has to count within the frame that is firing.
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
        // The name is looked up when the call is asked for: the error comes at once, with no frame
        // run.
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
        // Calls are due at 0.1, 0.35, 0.6 and so on. Two more seconds would leave room for eight
        // further ones, but the third call ends the series.
        host.RunSeconds(2f);
        Assert.Equal(3, c.repeats); // the third call cancels the rest
        Assert.False(c.IsInvoking(nameof(Canceller.Repeat)));
        // A repeat interval of zero is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.InvokeRepeating(nameof(Canceller.Repeat), 0f, 0f));
    }

    [Fact]
    public void AmongThousandsPendingADestroyedOwnersCallsNeverFireAndTheRestFireByDueTimeThenByAsking()
    {
        // Three lifetime calls per bullet, many due in the same frame: the order is when due, then when asked.
        const int Count = 3000;
        var bullets = new Lifetime[Count];
        var fired = new List<(int bullet, string call)>();
        host.Load(s =>
        {
            for (int i = 0; i < Count; i++)
            {
                bullets[i] = s.CreateEntity($"b{i}").AddComponent<Lifetime>();
                bullets[i].id = i;
                bullets[i].fired = fired;
            }
        });
        var expected = new List<(double due, long asked, int bullet, string call)>();
        long asked = 0;
        // No frame runs while the calls are asked for, so all due times count from this one
        // moment.
        double now = host.time.timeAsDouble;
        for (int i = 0; i < Count; i++)
            foreach (string call in new[] { nameof(Lifetime.Spark), nameof(Lifetime.Split), nameof(Lifetime.End) })
            {
                // Gives 13 delays from 0.05 to 0.65. For bullet 0, Spark and Split (5 letters) get
                // (0 + 5) % 13 + 1 = 6, so 0.3, and End (3 letters) gets 4, so 0.2: End fires
                // first, and the other two tie and fall back on the order of asking.
                float delay = 0.05f * ((i * 7 + call.Length) % 13 + 1);
                bullets[i].Invoke(call, delay);
                expected.Add((now + delay, asked++, i, call));
            }

        // Every seventh is destroyed, from the middle of the crowd of pending calls.
        var destroyed = new HashSet<int>();
        for (int i = 5; i < Count; i += 7)
        {
            host.scene.Destroy(bullets[i].entity);
            destroyed.Add(i);
        }
        // Destroy does not act at once: until the next frame the calls are still pending.
        Assert.True(bullets[5].IsInvoking(nameof(Lifetime.End)));
        // The shortest delay is 0.05, longer than one frame, so the owners are gone before any
        // call is due.
        host.Tick();
        Assert.All(destroyed, i => Assert.False(bullets[i].IsInvoking()));

        host.RunSeconds(1f);
        var order = expected.Where(e => !destroyed.Contains(e.bullet)).OrderBy(e => e.due).ThenBy(e => e.asked).Select(e => (e.bullet, e.call));
        Assert.Equal(order, fired);
        Assert.DoesNotContain(bullets, b => !b.IsDestroyed && b.IsInvoking());
    }

    [Fact]
    public void ARepeatingCallCancelledByAnotherDueInTheSameFrameStopsAndCallsAskedForWhileFiringWaitForTheNextFrame()
    {
        Canceller? c = null;
        host.Load(s => c = s.CreateEntity("c").AddComponent<Canceller>());
        // Three calls fall due together at 0.2. StopRepeating was asked for first and cancels
        // Repeat before its turn, while AskAgain, asked for last, must still run.
        c!.Invoke(nameof(Canceller.StopRepeating), 0.2f);
        c.InvokeRepeating(nameof(Canceller.Repeat), 0.2f, 0.1f);
        c.Invoke(nameof(Canceller.AskAgain), 0.2f);
        // Stops in the very frame of the first call, so that the state between two frames can be
        // examined.
        Assert.True(host.RunUntil(() => c.calls.Count > 0, 30));
        Assert.Equal(0, c.repeats);
        Assert.Equal(new[] { "StopRepeating", "AskAgain" }, c.calls);
        // AskAgain asked for Second with delay 0; although due at once, it is still pending
        // because the frame was already firing.
        Assert.True(c.IsInvoking(nameof(Canceller.Second)));

        host.Tick();
        Assert.Equal(new[] { "StopRepeating", "AskAgain", "Second" }, c.calls);
        Assert.False(c.IsInvoking());
    }

    /// <summary>
    /// Writes each call with its bullet's id into a list shared by all bullets, which makes the
    /// order across owners comparable.
    /// </summary>
    private sealed class Lifetime : Behaviour
    {
        public int id;
        public List<(int, string)> fired = null!;
        public void Spark() => fired.Add((id, nameof(Spark)));
        public void Split() => fired.Add((id, nameof(Split)));
        public void End() => fired.Add((id, nameof(End)));
    }

    private sealed class Canceller : Behaviour
    {
        public readonly List<string> calls = new();
        public void First() { calls.Add("First"); CancelInvoke(nameof(Second)); }
        public void Second() => calls.Add("Second");
        public void StopRepeating() { calls.Add("StopRepeating"); CancelInvoke(nameof(Repeat)); }
        public void AskAgain() { calls.Add("AskAgain"); Invoke(nameof(Second), 0f); }

        public int repeats;

        public void Repeat()
        {
            // The count rises before the test, so the cancellation happens inside the third call
            // itself.
            if (++repeats == 3) CancelInvoke(nameof(Repeat));
        }
    }
}
