/*
 * Ticks a UIManager's fade coroutines at 60 frames a second and reads the panel's alpha on the
 * way. Load builds the smallest scene they need, one manager and one panel.
 */
using Tandrel.Hud;

namespace Tandrel.Tests.Hud;

public class FadeTests
{
    private static UIManager Load(HeadlessHost host)
    {
        UIManager? ui = null;
        host.Load(s =>
        {
            ui = s.CreateEntity("HUD").AddComponent<UIManager>();
            ui.fadeEffectPanel = s.CreateEntity("Fade Panel").AddComponent<Image>();
        });
        return ui!;
    }

    [Fact]
    public void FadeInDarkensFromClearOverItsTimeAndStandsStillWhileTimeDoes()
    {
        using var host = new HeadlessHost();
        UIManager ui = Load(host);
        ui.fadeEffectPanel.color = new Color(0.2f, 0.1f, 0.3f, 0.7f);

        Coroutine fade = ui.StartCoroutine(ui.FadeIn(1f));
        // The coroutine runs up to its first wait as soon as it is started, so the old alpha of
        // 0.7 is gone before any tick.
        Assert.Equal(0f, ui.fadeEffectPanel.color.a);
        host.Tick(30);
        Assert.Equal(0.5f, ui.fadeEffectPanel.color.a, 2);

        Time.timeScale = 0f;
        host.Tick(30);
        Assert.Equal(0.5f, ui.fadeEffectPanel.color.a, 2);

        Time.timeScale = 1f;
        // One frame beyond the remaining 30, so that the end value is reached exactly.
        host.Tick(31);
        Assert.Equal(1f, ui.fadeEffectPanel.color.a);
        Assert.True(fade.IsDone);
        Assert.Equal(new Color(0.2f, 0.1f, 0.3f, 1f), ui.fadeEffectPanel.color);
    }

    [Fact]
    public void FadeOutAlwaysStartsFromBlack()
    {
        using var host = new HeadlessHost();
        UIManager ui = Load(host);

        ui.StartCoroutine(ui.FadeOut(1.5f));
        Assert.Equal(1f, ui.fadeEffectPanel.color.a);
        // 45 of 90 frames is half of the 1.5 seconds.
        host.Tick(45);
        Assert.Equal(0.5f, ui.fadeEffectPanel.color.a, 2);
        host.Tick(46);
        Assert.Equal(0f, ui.fadeEffectPanel.color.a);
    }
}
