using Tandrel.Flow;
using Tandrel.Hud;
using Tandrel.Scenes;
using Tandrel.Services;
using Tandrel.Tests.Content;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Services;

/// <summary>The continue's sponsor clip: its clock, and the offer, the clip and the tap that continues in a run.</summary>
public class SponsorClipTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void TheClipCountsDownFromSixWakesItsSkipAfterAMomentAndEndsOnce()
    {
        var clip = new SponsorClip();
        Assert.Equal((6, 2, false), (clip.secondsLeft, clip.secondsToSkip, clip.canSkip));
        Assert.False(clip.Skip());
        clip.Advance(-1f);
        clip.Advance(float.NaN);
        Assert.Equal(0f, clip.elapsed);

        clip.Advance(1f);
        Assert.Equal((5, 1, false), (clip.secondsLeft, clip.secondsToSkip, clip.canSkip));
        Assert.False(clip.Skip());
        clip.Advance(0.5f);
        Assert.Equal((5, 0, true), (clip.secondsLeft, clip.secondsToSkip, clip.canSkip));
        Assert.True(clip.Skip());
        Assert.Equal(AdResult.Skipped, clip.result);
        // Ended is ended: the clock and a second skip change nothing.
        clip.Advance(10f);
        Assert.False(clip.Skip());
        Assert.Equal(AdResult.Skipped, clip.result);
        Assert.Equal(1.5f, clip.elapsed);

        var watched = new SponsorClip();
        for (int i = 0; i < 359; i++) watched.Advance(Frame);
        Assert.Equal((false, 1), (watched.ended, watched.secondsLeft));
        watched.Advance(Frame);
        Assert.Equal(AdResult.Finished, watched.result);
        Assert.Equal(0, watched.secondsLeft);
        watched.Fail();
        Assert.Equal(AdResult.Finished, watched.result);
    }

    /// <summary>A run whose last life has just been lost with the sponsor clip as its ad service, the offer up.</summary>
    private sealed class Offer : IDisposable
    {
        public readonly SponsorClipAds ads = new(SponsorClipArt.From(ShippedContent.Value.art, ShippedContent.Value.sounds));
        public readonly RunFixture run;

        public Offer()
        {
            // In place before the run's first frame, so the run's ad manager sets it up.
            run = new RunFixture(arrange: _ => AdsManager.service = ads);
            run.StartPlaying();
            while (run.player.stock > 1)
            {
                run.LoseLife();
                Assert.True(run.host.RunUntil(() => run.player.entity.activeSelf, 120), "the aircraft never came back");
            }
            run.LoseLife();
            Frames(80);
            Assert.Equal(GameManager.State.AskContinue, run.manager.state);
        }

        public UIManager ui => run.manager.uiManager;

        /// <summary>Frames as the window plays them: the clip moved on between each two.</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                ads.BetweenFrames(Frame);
                run.host.Tick();
            }
        }

        public void Key(KeyCode key)
        {
            run.host.input.PressKey(key);
            Frames(1);
            run.host.input.ReleaseKey(key);
            Frames(1);
        }

        /// <summary>The offer's first control, worked by the keys as the player would.</summary>
        public void Watch()
        {
            Assert.True(ui.askContinuePanel.activeSelf);
            Key(KeyCode.Return);
            Assert.NotNull(ads.current);
        }

        public void Dispose() => run.Dispose();
    }

    [Fact]
    public void AClipWatchedToTheEndWaitsForTheTapThatContinuesAndTheRunFliesOn()
    {
        using var offer = new Offer();
        offer.Watch();
        SponsorClipView view = offer.ads.currentView!;
        Assert.True(view.root.activeInHierarchy);
        Assert.False(offer.ui.askContinuePanel.activeSelf);
        Assert.Equal("6", view.countdown.text);
        Assert.Equal("Skip in 2", view.skipText.text);
        AudioSource jingle = view.root.GetComponent<AudioSource>()!;
        Assert.Same(ShippedContent.Value.sounds.Get(SponsorClipArt.Jingle), jingle.clip);
        Assert.Equal(1, jingle.PlayVersion);

        // The game's clock stands still while the clip runs on its own.
        float scaled = Time.time;
        offer.Frames(180);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(scaled, Time.time);
        Assert.Equal("3", view.countdown.text);
        Assert.Equal(SponsorClipView.SkipLabel, view.skipText.text);
        Assert.Same(view.skip, offer.run.scene.ui.focused);
        Assert.Equal(GameManager.State.AskContinue, offer.run.manager.state);

        offer.Frames(180);
        Assert.Equal(GameManager.State.TapToContinue, offer.run.manager.state);
        Assert.Null(offer.ads.current);
        Assert.False(view.root.Exists());
        offer.Frames(30);
        Assert.True(offer.ui.waitContinuePanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        offer.run.Tap();
        Assert.Equal(GameManager.State.Playing, offer.run.manager.state);
        offer.Frames(65);
        Assert.True(offer.run.player.entity.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // The continue was the run's one: the next loss of the last life ends it without an offer.
        offer.run.LoseLife();
        offer.Frames(80);
        Assert.Equal(GameManager.State.GameOver, offer.run.manager.state);
    }

    public static TheoryData<string> SkipControls => new() { "Return", "Escape", "pointer" };

    [Theory]
    [MemberData(nameof(SkipControls))]
    public void ASkippedClipLeavesTheOfferUpAtTimeScaleZeroAndCanBeWatchedAgain(string control)
    {
        using var offer = new Offer();
        offer.Watch();
        SponsorClipView view = offer.ads.currentView!;
        Vector2 skipPoint = view.skip.rectTransform!.GetScreenRect().center;
        void Skip()
        {
            if (control == "pointer")
            {
                offer.run.host.input.SetPointer(skipPoint);
                offer.run.host.input.SetPointerPressed(true);
                offer.Frames(1);
                offer.run.host.input.SetPointerPressed(false);
                // The click lands as the button is let go; the clip reports it before the next frame.
                offer.Frames(2);
            }
            else offer.Key(Enum.Parse<KeyCode>(control));
        }

        // The first moments cannot be skipped: the press that asked for the clip must not end it too.
        Skip();
        Assert.NotNull(offer.ads.current);
        offer.Frames(90);
        Skip();

        Assert.Null(offer.ads.current);
        Assert.False(view.root.Exists());
        Assert.Equal(GameManager.State.AskContinue, offer.run.manager.state);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(offer.ui.askContinuePanel.activeSelf);
        Assert.Same(UIManager.FirstControl(offer.ui.askContinuePanel), offer.run.scene.ui.focused);
        Assert.False(offer.run.player.entity.activeSelf);

        offer.Watch();
        offer.Frames(370);
        Assert.Equal(GameManager.State.TapToContinue, offer.run.manager.state);
    }

    [Fact]
    public void AClipWhoseSceneIsLeftEndsWithoutARewardAndTheServiceIsReadyAgain()
    {
        using var offer = new Offer();
        offer.Watch();
        offer.run.host.Load(GameScenes.TitleSceneName);

        Assert.Equal(AdResult.Failed, offer.ads.BetweenFrames(Frame));
        Assert.Null(offer.ads.current);
        Assert.True(offer.ads.IsReady());
        offer.Frames(10);
    }
}
