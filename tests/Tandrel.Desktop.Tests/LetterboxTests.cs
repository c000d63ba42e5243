using Tandrel.Desktop;
using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Audio.Synth;
using Tandrel.Runtime.Content;
using Tandrel.Runtime.Devices;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Maths;
using Tandrel.Runtime.Physics;
using Tandrel.Runtime.Platform;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.Text;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;

namespace Tandrel.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 540, 960, 0, 0, 540, 960)]
    // A wide window: a centred 9:16 column.
    [InlineData(0.25f, 0f, 0.5f, 1f, 1000, 800, 250, 0, 500, 800)]
    // A tall window: a band whose bottom edge is rect.y from the bottom, so its top is that far from the top.
    [InlineData(0f, 0.1f, 1f, 0.6f, 500, 1000, 0, 300, 500, 600)]
    // A rectangle hanging off the screen is cut to it.
    [InlineData(-0.5f, 0.5f, 1f, 1f, 100, 100, 0, 0, 50, 50)]
    public void The_cameras_rect_becomes_its_pixels_counted_from_the_top_left(
        float x, float y, float w, float h, int width, int height, int left, int top, int pw, int ph)
    {
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.Load(s => cam = s.CreateEntity("Camera").AddComponent<Camera>());
        cam.rect = new Rect(x, y, w, h);
        Microsoft.Xna.Framework.Rectangle r = SceneDrawer.ViewportPixels(cam, width, height);
        Assert.Equal((left, top, pw, ph), (r.X, r.Y, r.Width, r.Height));
    }
}
