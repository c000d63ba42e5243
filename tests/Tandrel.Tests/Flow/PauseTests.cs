/*
 * Exercises the ways into and out of a pause on a whole run built by RunFixture: the pause key,
 * direct calls to the manager and the host's application-pause notice. Tests first bring the run
 * into play, then compare the manager's state with Time.timeScale and the music, which have to
 * change together. The last test covers a key press that could be read twice, as a button's click
 * and as a tap.
 */
using Tandrel.Flow;

namespace Tandrel.Tests.Flow;

/// <summary>The pause key, the window's focus and the keys that work the run's panels.</summary>
public class PauseTests
{
    /// <summary>
    /// Takes two frames, press then release, so that a second call is a new press and not the same
    /// key still held.
    /// </summary>
    private static void PressPauseKey(RunFixture run)
    {
        run.host.input.PressKey(KeyCode.Escape);
        run.host.Tick();
        run.host.input.ReleaseKey(KeyCode.Escape);
        run.host.Tick();
    }

    [Fact]
    public void ThePauseKeyPausesPlayAndResumesIt()
    {
        using var run = new RunFixture();
        run.StartPlaying();

        PressPauseKey(run);
        Assert.Equal(GameManager.State.Pausing, run.manager.state);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(run.manager.audioManager.audioSource_BGM.isPaused);

        PressPauseKey(run);
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(run.manager.audioManager.audioSource_BGM.isPlaying);
    }

    /// <summary>
    /// The state is set by hand on a run in play, so the time scale is noted and compared rather
    /// than expected to be a certain number.
    /// </summary>
    [Theory]
    [InlineData(GameManager.State.StageTitle)]
    [InlineData(GameManager.State.AskContinue)]
    [InlineData(GameManager.State.TapToContinue)]
    [InlineData(GameManager.State.GameOver)]
    public void NeitherThePauseKeyNorAPauseCallLeavesAStateWherePlayIsNotGoingOn(GameManager.State state)
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.manager.state = state;
        float scale = Time.timeScale;

        PressPauseKey(run);
        Assert.Equal(state, run.manager.state);
        // Direct calls go round the key handling, so Pause and Resume must refuse these states
        // themselves.
        run.manager.Pause();
        run.manager.Resume();

        Assert.Equal(state, run.manager.state);
        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void FocusBackResumesARunThatLosingFocusPaused()
    {
        using var run = new RunFixture();
        run.StartPlaying();

        run.host.runtime.NotifyApplicationPause(true);
        run.host.Tick(30);
        Assert.Equal(GameManager.State.Pausing, run.manager.state);
        Assert.Equal(0f, Time.timeScale);

        run.host.runtime.NotifyApplicationPause(false);
        // No frame passes between the notice and this check, so the resume has to happen inside
        // the notice itself.
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(run.manager.audioManager.audioSource_BGM.isPlaying);
    }

    /// <summary>
    /// Here the run is already Pausing when focus goes. Focus coming back may undo only a pause
    /// that losing it caused, so the state alone cannot decide whether to resume.
    /// </summary>
    [Fact]
    public void ARunThePlayerPausedStaysPausedWhenFocusComesBack()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        PressPauseKey(run);

        run.host.runtime.NotifyApplicationPause(true);
        run.host.Tick(30);
        run.host.runtime.NotifyApplicationPause(false);
        Assert.Equal(GameManager.State.Pausing, run.manager.state);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void TheKeyThatChoosesTheFocusedContinueButtonIsNotAlsoTheTapThatContinues()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        Entity panel = run.scene.CreateEntity("Continue Panel");
        panel.AddComponent<Canvas>();
        Entity buttonEntity = run.scene.CreateEntity("Continue", panel);
        buttonEntity.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 120f);
        buttonEntity.AddComponent<Image>();
        Button button = buttonEntity.AddComponent<Button>();
        button.onClick.AddListener(run.manager.WaitContinue);
        run.manager.state = GameManager.State.AskContinue;
        run.host.Tick();
        run.scene.ui.Focus(button);

        // Enter on the desktop is also the primary button.
        run.host.input.PressKey(KeyCode.Return);
        // Key and button go down before the same Tick. If that frame's press also counted as the
        // tap, the state would run on from AskContinue through TapToContinue to Playing.
        run.host.input.SetMouseButton(0, true);
        run.host.Tick();
        run.host.input.ReleaseKey(KeyCode.Return);
        run.host.input.SetMouseButton(0, false);
        run.host.Tick();
        Assert.Equal(GameManager.State.TapToContinue, run.manager.state);

        // A fresh press in a later frame is what continues the run.
        run.Tap();
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        Assert.True(run.manager.continued);
    }
}
