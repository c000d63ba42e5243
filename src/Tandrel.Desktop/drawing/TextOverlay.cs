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
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tandrel.Desktop.Drawing;

/// <summary>Lines of text the host itself draws over the game (the diagnostic scene's captions, the benchmark's counters).</summary>
public sealed class TextOverlay
{
    public struct Line
    {
        public string text;
        /// <summary>Top left, as fractions of the target (0, 0 at the top left).</summary>
        public float u, v;
        /// <summary>Pixels per em in a 960-pixel-high window; scaled with the window.</summary>
        public float size;
        public Color color;
    }

    public readonly List<Line> lines = new();

    public void Add(string text, float u, float v, float size, Color color) =>
        lines.Add(new Line { text = text, u = u, v = v, size = size, color = color });

    public void Draw(QuadBatch batch, FontAtlas font, int width, int height)
    {
        float scale = height / (float)ScreenState.DefaultHeight;
        batch.SetBlend(Microsoft.Xna.Framework.Graphics.BlendState.AlphaBlend);
        foreach (Line l in lines)
            font.DrawLine(batch, l.text, new XnaVector2(l.u * width, l.v * height), l.size * scale, SceneDrawer.Premultiply(l.color));
    }
}
