using Heliox.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Heliox.Desktop;

/// <summary>
/// The physics debug view (F3): the physics world's outlines and the line casts of the frame
/// (<see cref="PhysicsWorld.GetDebugLines"/>), drawn as one-pixel lines over the low-resolution picture
/// with the frame's camera, in the colours of content/settings/graphics.json (solid, trigger, one-way,
/// cast hit, cast miss). Only runs while switched on; the line list is kept from frame to frame.
/// </summary>
internal sealed class PhysicsDebugView
{
    private readonly Heliox.Platform.Engine engine;
    private readonly QuadBatch batch;
    private readonly Texture2D white;
    private readonly List<DebugLine> lines = new();
    private readonly XnaColor[] colors = new XnaColor[5];

    public PhysicsDebugView(Heliox.Platform.Engine engine, QuadBatch batch, Texture2D white)
    {
        this.engine = engine;
        this.batch = batch;
        this.white = white;
        var settings = GraphicsSettings.For(engine.Content);
        colors[(int)DebugLineKind.Solid] = FrameRenderer.Opaque(settings.DebugColor("solid"));
        colors[(int)DebugLineKind.Trigger] = FrameRenderer.Opaque(settings.DebugColor("trigger"));
        colors[(int)DebugLineKind.OneWay] = FrameRenderer.Opaque(settings.DebugColor("oneway"));
        colors[(int)DebugLineKind.CastHit] = FrameRenderer.Opaque(settings.DebugColor("castHit"));
        colors[(int)DebugLineKind.CastMiss] = FrameRenderer.Opaque(settings.DebugColor("castMiss"));
    }

    /// <summary>Draws the lines into the current 256 × 144 target.</summary>
    public void Draw(DrawList frame)
    {
        lines.Clear();
        engine.Physics.GetDebugLines(lines);
        float ppu = frame.PixelsPerUnit;
        batch.Begin(ScreenSize.Width, ScreenSize.Height);
        foreach (var line in lines)
        {
            var from = new Vector2((line.A.X - frame.CameraX) * ppu + ScreenSize.Width * 0.5f, ScreenSize.Height * 0.5f - (line.A.Y - frame.CameraY) * ppu);
            var to = new Vector2((line.B.X - frame.CameraX) * ppu + ScreenSize.Width * 0.5f, ScreenSize.Height * 0.5f - (line.B.Y - frame.CameraY) * ppu);
            int k = (int)line.Kind;
            Line(from, to, (uint)k < (uint)colors.Length ? colors[k] : XnaColor.White);
        }
        batch.End();
    }

    private void Line(Vector2 from, Vector2 to, XnaColor color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-3f) { batch.AddRect(white, from.X, from.Y, 1, 1, 0, 0, 1, 1, color); return; }
        var n = new Vector2(-d.Y, d.X) / len * 0.5f; // half a pixel to each side
        batch.Add(white, from + n, to + n, from - n, to - n, 0, 0, 1, 1, color);
    }
}
