using Heliox.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Heliox.Desktop;

/// <summary>
/// Bends the finished low-resolution frame with the frame's screen ripples, without shaders: the frame is
/// copied into a second target, then every small tile whose displacement (from <see cref="RippleField"/>,
/// taken at the tile's centre and rounded to whole pixels) is not zero is drawn again from the shifted place
/// of the source. The tiles stay where they are and only what they show moves, so no gaps open.
/// </summary>
internal sealed class RippleCompositor
{
    private const int Tile = 4;
    private readonly QuadBatch batch;

    public RippleCompositor(QuadBatch batch) { this.batch = batch; }

    /// <summary>Draws <paramref name="source"/> bent by the ripples into the current target (the same size).</summary>
    public void Draw(Texture2D source, ReadOnlySpan<RippleWave> ripples)
    {
        int w = source.Width, h = source.Height;
        batch.Begin(w, h);
        batch.AddRect(source, 0, 0, w, h, 0, 0, w, h, XnaColor.White);
        for (int y = 0; y < h; y += Tile)
        {
            for (int x = 0; x < w; x += Tile)
            {
                var d = RippleField.Displacement(ripples, x + Tile * 0.5f, y + Tile * 0.5f);
                float dx = MathF.Round(d.X), dy = MathF.Round(d.Y);
                if (dx == 0 && dy == 0) continue;
                batch.AddRect(source, x, y, Tile, Tile, x - dx, y - dy, Tile, Tile, XnaColor.White);
            }
        }
        batch.End();
    }
}
