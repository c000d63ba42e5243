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

namespace Tandrel.Desktop.Drawing;

/// <summary>
/// The size of the picture the scene is drawn into: the window times the rendering-resolution factor, shrunk
/// with its shape kept to the graphics card's largest texture, which would otherwise be drawn as nothing.
/// </summary>
public static class RenderTargetSize
{
    public static (int width, int height) Fit(int width, int height, float scale, int maxSide)
    {
        float s = float.IsNaN(scale) ? 1f : Math.Clamp(scale, 0.1f, ScreenState.MaxRenderScale);
        double w = Math.Max(1, width) * (double)s, h = Math.Max(1, height) * (double)s;
        double fit = Math.Min(1.0, maxSide / Math.Max(w, h));
        return (Math.Clamp((int)Math.Round(w * fit), 1, maxSide), Math.Clamp((int)Math.Round(h * fit), 1, maxSide));
    }
}
