using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tandrel.Desktop.Drawing;

/// <summary>
/// Collects textured, coloured quads in target pixels (y down) and draws them in as few calls as the
/// texture and blend changes allow. Colours are premultiplied, like the rasterised pictures.
/// </summary>
public sealed class QuadBatch
{
    private const int MaxQuads = 4096;

    /// <summary>Premultiplied additive: the picture's colour is added as it stands.</summary>
    public static readonly BlendState Additive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private int quadCount;
    private Texture2D? texture;
    private BlendState blend = BlendState.AlphaBlend;
    private SamplerState sampler = SamplerState.LinearClamp;
    private Rectangle? clip;
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 2); indices[i + 4] = (short)(v + 1); indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>Starts drawing into a target of this size (pixels, origin top left).</summary>
    public void Begin(int width, int height)
    {
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        quadCount = 0;
        texture = null;
        clip = null;
        sampler = SamplerState.LinearClamp;
    }

    public void SetBlend(BlendState state)
    {
        if (ReferenceEquals(state, blend)) return;
        Flush();
        blend = state;
    }

    /// <summary>A quad from four corners: top left, top right, bottom left, bottom right, with their texture coordinates.</summary>
    public void Quad(Texture2D tex, XnaVector2 tl, XnaVector2 tr, XnaVector2 bl, XnaVector2 br,
        XnaVector2 uvTl, XnaVector2 uvBr, Color color)
    {
        if (!ReferenceEquals(tex, texture)) { Flush(); texture = tex; }
        if (quadCount == MaxQuads) Flush();
        int v = quadCount * 4;
        vertices[v] = new VertexPositionColorTexture(new Vector3(tl, 0), color, uvTl);
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(tr, 0), color, new XnaVector2(uvBr.X, uvTl.Y));
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bl, 0), color, new XnaVector2(uvTl.X, uvBr.Y));
        vertices[v + 3] = new VertexPositionColorTexture(new Vector3(br, 0), color, uvBr);
        quadCount++;
    }

    /// <summary>A quad with its own texture coordinate and colour at each corner (ribbons fade along their length).</summary>
    public void Quad(Texture2D tex, XnaVector2 tl, XnaVector2 tr, XnaVector2 bl, XnaVector2 br,
        XnaVector2 uvTl, XnaVector2 uvTr, XnaVector2 uvBl, XnaVector2 uvBr, Color cTl, Color cTr, Color cBl, Color cBr)
    {
        if (!ReferenceEquals(tex, texture)) { Flush(); texture = tex; }
        if (quadCount == MaxQuads) Flush();
        int v = quadCount * 4;
        vertices[v] = new VertexPositionColorTexture(new Vector3(tl, 0), cTl, uvTl);
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(tr, 0), cTr, uvTr);
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bl, 0), cBl, uvBl);
        vertices[v + 3] = new VertexPositionColorTexture(new Vector3(br, 0), cBr, uvBr);
        quadCount++;
    }

    /// <summary>Repeating texture coordinates (pictures tiled along a line) or clamped ones.</summary>
    public void SetWrap(bool wrap)
    {
        SamplerState s = wrap ? SamplerState.LinearWrap : SamplerState.LinearClamp;
        if (ReferenceEquals(s, sampler)) return;
        Flush();
        sampler = s;
    }

    /// <summary>Clips what follows to a rectangle of the target (scroll views), or not at all with null.</summary>
    public void SetClip(Rectangle? clip)
    {
        if (clip == this.clip) return;
        Flush();
        this.clip = clip;
    }

    /// <summary>An upright or rotated rectangle: centre, half extents along its own axes, rotation (radians, y down so clockwise on screen).</summary>
    public void Rect(Texture2D tex, XnaVector2 centre, XnaVector2 half, float cos, float sin,
        XnaVector2 uvTl, XnaVector2 uvBr, Color color)
    {
        var ax = new XnaVector2(cos * half.X, sin * half.X);
        var ay = new XnaVector2(-sin * half.Y, cos * half.Y);
        Quad(tex, centre - ax - ay, centre + ax - ay, centre - ax + ay, centre + ax + ay, uvTl, uvBr, color);
    }

    public void End() => Flush();

    private void Flush()
    {
        if (quadCount == 0 || texture is null) { quadCount = 0; return; }
        device.BlendState = blend;
        device.SamplerStates[0] = sampler;
        device.DepthStencilState = DepthStencilState.None;
        if (clip is { } c)
        {
            device.RasterizerState = Clipped;
            device.ScissorRectangle = c;
        }
        else device.RasterizerState = RasterizerState.CullNone;
        effect.Texture = texture;
        foreach (EffectPass pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quadCount * 4, indices, 0, quadCount * 2);
        }
        quadCount = 0;
    }
}
