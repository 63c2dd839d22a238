using System.Collections;
using System.Reflection;
using Heliox.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Heliox.Desktop;

/// <summary>
/// The physics debug view (F3): the physics world's outlines and line casts of the frame, drawn as
/// one-pixel lines over the low-resolution picture in the colours of content/settings/graphics.json
/// (solid, trigger, one-way, cast hit, cast miss). The lines come from
/// <c>PhysicsWorld.GetDebugLines(List&lt;DebugLine&gt;)</c>; the method is found once, by name, so the
/// view simply stays empty on a physics world that does not offer it. Only runs while switched on.
/// </summary>
internal sealed class PhysicsDebugView
{
    private readonly QuadBatch batch;
    private readonly Texture2D white;
    private readonly Func<IList> fetch;
    private readonly FieldOrProperty a, b, kind;
    private readonly Dictionary<object, XnaColor> colorByKind = new();
    private readonly GraphicsSettings settings;

    public PhysicsDebugView(Heliox.Platform.Engine engine, QuadBatch batch, Texture2D white)
    {
        this.batch = batch;
        this.white = white;
        settings = GraphicsSettings.For(engine.Content);
        var physics = engine.Physics;
        var method = physics.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == "GetDebugLines" && m.GetParameters().Length == 1
                && m.GetParameters()[0].ParameterType.IsGenericType
                && m.GetParameters()[0].ParameterType.GetGenericTypeDefinition() == typeof(List<>));
        if (method == null) return;
        var listType = method.GetParameters()[0].ParameterType;
        var lineType = listType.GetGenericArguments()[0];
        a = FieldOrProperty.Of(lineType, "A");
        b = FieldOrProperty.Of(lineType, "B");
        kind = FieldOrProperty.Of(lineType, "Kind");
        if (a == null || b == null) return;
        var list = (IList)Activator.CreateInstance(listType);
        var args = new object[] { list };
        fetch = () => { list.Clear(); method.Invoke(physics, args); return list; };
    }

    public bool Available => fetch != null;

    /// <summary>Draws the lines into the current 256 × 144 target with the frame's camera.</summary>
    public void Draw(DrawList frame)
    {
        if (fetch == null) return;
        var lines = fetch();
        float ppu = frame.PixelsPerUnit;
        batch.Begin(ScreenSize.Width, ScreenSize.Height);
        foreach (var line in lines)
        {
            var p = (System.Numerics.Vector2)a.Get(line);
            var q = (System.Numerics.Vector2)b.Get(line);
            var k = kind?.Get(line);
            var from = new Vector2((p.X - frame.CameraX) * ppu + ScreenSize.Width * 0.5f, ScreenSize.Height * 0.5f - (p.Y - frame.CameraY) * ppu);
            var to = new Vector2((q.X - frame.CameraX) * ppu + ScreenSize.Width * 0.5f, ScreenSize.Height * 0.5f - (q.Y - frame.CameraY) * ppu);
            Line(from, to, ColorOf(k));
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

    private XnaColor ColorOf(object k)
    {
        if (k == null) return FrameRenderer.Opaque(settings.DebugColor("solid"));
        if (colorByKind.TryGetValue(k, out var c)) return c;
        string name = k.ToString().ToLowerInvariant();
        string key = name.Contains("trigger") ? "trigger"
            : name.Contains("one") ? "oneway"
            : name.Contains("miss") ? "castMiss"
            : name.Contains("hit") || name.Contains("cast") ? "castHit"
            : "solid";
        return colorByKind[k] = FrameRenderer.Opaque(settings.DebugColor(key));
    }

    private sealed class FieldOrProperty
    {
        private FieldInfo field;
        private PropertyInfo property;
        public object Get(object o) => field != null ? field.GetValue(o) : property.GetValue(o);

        public static FieldOrProperty Of(Type t, string name)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (f != null) return new FieldOrProperty { field = f };
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            return p != null ? new FieldOrProperty { property = p } : null;
        }
    }
}
