using Heliox.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Heliox.Desktop;

/// <summary>
/// Draws the engine's picture of a frame into the 256 × 144 target: clears it with the frame's background
/// colour, then draws every command in the list's sorted order (World commands by sorting layer and order,
/// then Screen commands). World positions go through the camera (its centre is the target's centre, y turns
/// downward, one world unit is <see cref="DrawList.PixelsPerUnit"/> pixels); Screen positions are pixels
/// already. An unrotated quad's pivot is put on a whole pixel, so pixel art stays crisp.
/// </summary>
internal sealed class FrameRenderer
{
    private readonly QuadBatch batch;
    private readonly TextureCache textures;

    public FrameRenderer(QuadBatch batch, TextureCache textures)
    {
        this.batch = batch;
        this.textures = textures;
    }

    public void Draw(DrawList list)
    {
        var items = list.Items;
        var order = list.Order;
        float ppu = list.PixelsPerUnit;
        float cx = list.CameraX, cy = list.CameraY;
        const float halfW = ScreenSize.Width * 0.5f, halfH = ScreenSize.Height * 0.5f;

        batch.Begin(ScreenSize.Width, ScreenSize.Height);
        for (int n = 0; n < order.Length; n++)
        {
            ref readonly var c = ref items[order[n]];
            if (c.SrcW <= 0 || c.SrcH <= 0 || c.Tint.A <= 0) continue;

            float px, py, unit;
            if (c.Space == DrawSpace.World) { px = (c.X - cx) * ppu + halfW; py = halfH - (c.Y - cy) * ppu; unit = ppu; }
            else { px = c.X; py = c.Y; unit = 1f; }
            if (c.Rotation == 0) { px = MathF.Round(px); py = MathF.Round(py); }

            // Corner offsets from the pivot in target pixels (y down), mirrored by negative scales, turned counter-clockwise.
            float sx = c.ScaleX * unit, sy = c.ScaleY * unit;
            float l = -c.PivotX * sx, r = (c.SrcW - c.PivotX) * sx;
            float t = -c.PivotY * sy, b = (c.SrcH - c.PivotY) * sy;
            Vector2 tl, tr, bl, br;
            if (c.Rotation == 0)
            {
                tl = new Vector2(px + l, py + t); tr = new Vector2(px + r, py + t);
                bl = new Vector2(px + l, py + b); br = new Vector2(px + r, py + b);
            }
            else
            {
                float rad = c.Rotation * (MathF.PI / 180f);
                float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                tl = Turn(px, py, l, t, cos, sin); tr = Turn(px, py, r, t, cos, sin);
                bl = Turn(px, py, l, b, cos, sin); br = Turn(px, py, r, b, cos, sin);
            }
            batch.Add(textures.Get(c.Texture), tl, tr, bl, br, c.SrcX, c.SrcY, c.SrcW, c.SrcH, Premultiplied(c.Tint));
        }
        batch.End();
    }

    /// <summary>An offset turned counter-clockwise as seen on screen (the target's y points down).</summary>
    private static Vector2 Turn(float px, float py, float x, float y, float cos, float sin)
        => new(px + x * cos + y * sin, py - x * sin + y * cos);

    public static XnaColor Premultiplied(Heliox.Platform.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static XnaColor Opaque(Heliox.Platform.Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
}
