/*
 * Checks that a scene change asked for during Update waits until the frame's end and takes the old
 * scene's pending work with it. The old scene holds a delayed call, a waiting routine and a
 * delayed destruction, all due within a second. Both scenes write to one log, so its order shows
 * the old scene torn down before the new one awakes.
 */
using System.Collections;

namespace Tandrel.Runtime.Tests;

public class SceneChangeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly TestLog log = new();

    [Fact]
    public void ASceneChangeAskedForInUpdateHappensAtTheEndOfTheFrameAndLeavesNothingOfTheOldScenePending()
    {
        host.runtime.scenes.Register("Next", s =>
        {
            // The label and log are set after AddComponent yet appear in the Awake entry, so Awake
            // runs once this callback is over.
            var h = s.CreateEntity("n").AddComponent<Hooked>();
            h.label = "n";
            h.log = log;
        });
        Leftovers? old = null;
        host.Load(s =>
        {
            old = s.CreateEntity("old").AddComponent<Leftovers>();
            old.log = log;
            s.CreateEntity("asker").AddComponent<Spawner>().onUpdate = _ =>
            {
                SceneManager.LoadScene("Next");
                log.Add("asked");
            };
        });
        old!.Invoke(nameof(Leftovers.Late), 0.5f);
        old.StartCoroutine(old.WaitThenWrite());
        host.scene.Destroy(old.entity, 0.5f);
        Scene first = host.scene;

        host.Tick();
        // "asked" comes first because LoadScene returns to the caller before anything is torn
        // down.
        Assert.Equal(new[] { "asked", "old.OnDestroy", "n.Awake", "n.OnEnable" }, log);
        Assert.NotSame(first, host.scene);
        Assert.Equal("Next", host.scene.name);
        Assert.False(first.isLoaded);

        // One second outlasts the waits of 0.25 s and 0.5 s, so leftover work would have shown
        // itself by now.
        host.RunSeconds(1f);
        Assert.Contains("n.Start", log);
        Assert.Single(log, "asked");
        Assert.Single(log, "old.OnDestroy");
        Assert.DoesNotContain("old.Late", log);
        Assert.DoesNotContain("old.Routine", log);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
    }

    private sealed class Leftovers : Behaviour
    {
        public TestLog? log;

        public void Late() => log!.Add("old.Late");

        public IEnumerator WaitThenWrite()
        {
            yield return new WaitForSeconds(0.25f);
            log!.Add("old.Routine");
        }

        protected override void OnDestroy() => log!.Add("old.OnDestroy");
    }
}
