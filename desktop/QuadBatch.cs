using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Heliox.Desktop;

/// <summary>
/// Draws textured quads given by their four corners in pixels of the current target: quads with the same
/// texture are gathered and sent in one call; a new texture, <see cref="Flush"/> or <see cref="End"/> sends
/// them. Point sampling, premultiplied alpha blending, no depth and no culling (mirrored quads wind the other
/// way). Vertex and index arrays are made once.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 4096;
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private Texture2D texture;
    private int quads;
    private int targetWidth, targetHeight;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1); indices[i + 4] = (short)(v + 3); indices[i + 5] = (short)(v + 2);
        }
    }

    /// <summary>Starts drawing into a target of this size (pixels, y down from the top-left).</summary>
    public void Begin(int width, int height)
    {
        targetWidth = width;
        targetHeight = height;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.PointClamp;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        quads = 0;
        texture = null;
    }

    /// <summary>
    /// Adds a quad: corners top-left, top-right, bottom-left, bottom-right (as the source rectangle lies)
    /// and the source rectangle in texels; <paramref name="color"/> is already premultiplied.
    /// </summary>
    public void Add(Texture2D tex, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, float sx, float sy, float sw, float sh, XnaColor color)
    {
        if (tex != texture || quads == MaxQuads) { Flush(); texture = tex; }
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        float u0 = sx * iw, v0 = sy * ih, u1 = (sx + sw) * iw, v1 = (sy + sh) * ih;
        int v = quads * 4;
        vertices[v] = new VertexPositionColorTexture(new Vector3(tl, 0), color, new Vector2(u0, v0));
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(tr, 0), color, new Vector2(u1, v0));
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bl, 0), color, new Vector2(u0, v1));
        vertices[v + 3] = new VertexPositionColorTexture(new Vector3(br, 0), color, new Vector2(u1, v1));
        quads++;
    }

    /// <summary>An upright rectangle of the target, showing a source rectangle of the texture.</summary>
    public void AddRect(Texture2D tex, float x, float y, float w, float h, float sx, float sy, float sw, float sh, XnaColor color)
        => Add(tex, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x, y + h), new Vector2(x + w, y + h), sx, sy, sw, sh, color);

    public void Flush()
    {
        if (quads == 0 || texture == null) { quads = 0; return; }
        effect.Texture = texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        }
        quads = 0;
    }

    public void End() => Flush();

    public void Dispose() => effect.Dispose();
}
