/*
 * Checks that the main camera and the screen follow what a run sets: the viewport after a resize,
 * the render scale after a quality change, and the camera's scroll. Each test builds its own
 * RunFixture, changes a value and ticks the host before reading the effect, since the change is
 * taken up by a frame.
 */
using Tandrel.Persistence;
using Tandrel.Stage;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Stage;

public class CameraFitTests
{
    /// <summary>
    /// The view is 9:16. On 1080x2400 it needs 1920 rows, 0.8 of the height, with a bar of 0.1 at
    /// each end; on 1920x1080 it needs 607.5 columns, 0.316406 of the width.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f, 0.1f, 1f, 0.8f)]
    [InlineData(1536, 2048, 0.125f, 0f, 0.75f, 1f)]
    [InlineData(900, 1600, 0f, 0f, 1f, 1f)]
    [InlineData(1920, 1080, 0.341797f, 0f, 0.316406f, 1f)]
    public void TheViewKeepsItsShapeWithBarsWhereTheScreenIsLonger(int width, int height, float x, float y, float w, float h)
    {
        using var run = new RunFixture();
        run.host.runtime.screen.width = width;
        run.host.runtime.screen.height = height;
        run.host.Tick();

        Rect rect = Camera.main!.rect;
        Assert.Equal(x, rect.x, 4);
        Assert.Equal(y, rect.y, 4);
        Assert.Equal(w, rect.width, 4);
        Assert.Equal(h, rect.height, 4);
    }

    [Fact]
    public void TheQualityOptionReachesTheHostInTheNextFrame()
    {
        using var run = new RunFixture();
        GameOption option = run.manager.saveDataManager.GetData().gameOption;
        Assert.Equal(1f, Screen.renderScale);

        option.graphicQuality = GameOption.GraphicQuality.High;
        run.host.Tick();
        Assert.Equal(1.5f, Screen.renderScale);

        // From High the option wraps round to Low.
        run.manager.ChangeGraphicQuality();
        run.host.Tick();
        Assert.Equal(GameOption.GraphicQuality.Low, option.graphicQuality);
        Assert.Equal(0.5f, Screen.renderScale);
    }

    [Fact]
    public void TheCameraScrollsOnlyWhenToldAndOnlyInFlowingTime()
    {
        using var run = new RunFixture();
        CameraController controller = Camera.main!.GetComponent<CameraController>()!;
        controller.moveSpeed = 6f;
        run.host.Tick(30);
        Assert.Equal(0f, controller.entity.position.y);

        controller.BeginScroll();
        Time.timeScale = 0f;
        run.host.Tick(30);
        Assert.Equal(0f, controller.entity.position.y);

        // 30 frames are half a second, so speed 6 gives 3 units.
        Time.timeScale = 1f;
        run.host.Tick(30);
        Assert.Equal(3f, controller.entity.position.y, 3);
    }
}
