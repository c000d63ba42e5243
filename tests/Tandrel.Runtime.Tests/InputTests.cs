
/*
 * Checks that input set between frames reaches the static Input facade as per-frame phases and
 * edges. Each test changes host.input, ticks once so that the frame takes the change in, and then
 * reads what that frame saw.
 */
namespace Tandrel.Runtime.Tests;

public class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AFingerGoesThroughItsPhases()
    {
        host.Load(_ => { });
        var phases = new List<TouchPhase>();

        host.input.SetFinger(0, new Vector2(10, 10));
        host.Tick(); phases.Add(Input.GetTouch(0).phase);
        // Nothing moved since the last tick, so the finger is now stationary.
        host.Tick(); phases.Add(Input.GetTouch(0).phase);
        host.input.SetFinger(0, new Vector2(15, 10));
        host.Tick(); phases.Add(Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).deltaPosition);
        host.input.LiftFinger(0);
        host.Tick(); phases.Add(Input.GetTouch(0).phase);
        // A lifted finger is still reported for one frame as Ended; this further tick removes it,
        // and the count drops to 0.
        host.Tick();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void KeyEdgesLastOneFrameAndATapBetweenFramesIsNotLost()
    {
        host.Load(_ => { });
        host.input.PressKey(KeyCode.Space);
        host.Tick();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        host.Tick();
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        host.input.ReleaseKey(KeyCode.Space);
        host.Tick();
        Assert.True(Input.GetKeyUp(KeyCode.Space));

        // Both changes fall before one tick, so they are spread out: the press shows in the next
        // frame and the release in the one after.
        host.input.SetMouseButton(0, true);
        host.input.SetMouseButton(0, false);
        host.Tick();
        Assert.True(Input.GetMouseButtonDown(0));
        host.Tick();
        Assert.True(Input.GetMouseButtonUp(0));
    }
}
