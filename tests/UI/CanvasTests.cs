/*
 * Checks where canvas images land on screen, in what order and with what opacity. Each test builds
 * a scene, runs a frame and reads the quads the renderer was given, so a changed property shows
 * only after the next Run. Positions are in pixels with y growing downwards, and a quad's size on
 * screen is its source size times its scale.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

/// <summary>
/// In the log collection because one test captures log lines.
/// </summary>
[Collection(LogLines.Name)]
public class CanvasTests
{
    /// <summary>
    /// The sprite starts at (10, 20) in its texture, not at 0, so a source rectangle that left out
    /// the offset would fail the fill test.
    /// </summary>
    private static Sprite Sheet(int w, int h) => new() { Name = "t:s", Texture = 7, X = 10, Y = 20, W = w, H = h };

    /// <summary>
    /// Per axis, the size is the anchored share of the parent plus size, and the pivot point is put
    /// at its place between the anchors plus position. Pinned top-right: x = 20 + 100 - 4 - 16 =
    /// 100. With the margin: width = 100 - 10 = 90 and x = 70 - 45 = 25. In the last row 67.5
    /// becomes 68 and 32.5 becomes 33, where .NET's default rounding to even would give 32.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, size  ->  x, y, w, h   (inside a parent at 20,10 of 100 × 50)
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, 20, 10, 100, 50)]         // the defaults fill the parent
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 40, 12, 50, 29, 40, 12)] // centred button
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 5, -3, 40, 12, 55, 26, 40, 12)] // moved off the centre
    [InlineData(1, 0, 1, 0, 1, 0, -4, 4, 16, 8, 100, 14, 16, 8)]            // pinned to the top-right corner
    [InlineData(0, 1, 1, 1, .5f, 1, 0, 0, 0, 16, 20, 44, 100, 16)]          // strip along the bottom
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -10, -10, 25, 15, 90, 40)]      // stretched, with a margin
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 5, 5, 68, 33, 5, 5)]    // half pixels round to whole ones
    public void Rectangles_follow_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivX, float pivY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var rect = new UIRect
        {
            anchorMin = new(minX, minY), anchorMax = new(maxX, maxY), pivot = new(pivX, pivY),
            position = new(posX, posY), size = new(sizeX, sizeY),
        };
        // The parent has no image, so the single quad must be the box.
        var e = UIWorld.Build(s => s.Canvas().Child("Parent", UIWorld.At(20, 10, 100, 50)).Child("Box", rect, new UIImage()));
        e.Run();
        var quad = Assert.Single(e.ScreenQuads());
        Assert.Equal(new[] { x, y, w, h }, new[] { quad.X, quad.Y, quad.ScaleX * quad.SrcW, quad.ScaleY * quad.SrcH });
    }

    [Fact]
    public void Group_alpha_multiplies_everything_below_it_and_nothing_beside_it()
    {
        CanvasGroup outer = null, inner = null;
        var e = UIWorld.Build(s =>
        {
            var canvas = s.Canvas();
            var panel = canvas.Child("Panel", outer = new CanvasGroup { alpha = 0.5f }, new UIImage { color = new Color(0, 0, 0, 1) });
            panel.Child("Inner", inner = new CanvasGroup { alpha = 0.5f }).Child("Icon", new UIImage { color = new Color(1, 1, 1, 0.8f) });
            canvas.Child("Beside", new UIImage { color = new Color(1, 0, 0, 0.9f) });
        });
        e.Run();
        // The panel has its own group's 0.5, the icon 0.5 × 0.5 × 0.8 = 0.2, and the sibling keeps
        // its 0.9.
        Assert.Equal(new[] { 0.5f, 0.2f, 0.9f }, e.ScreenQuads().Select(q => q.Tint.A));
        Assert.Equal(0f, e.ScreenQuads()[0].Tint.R); // colour untouched, only opacity

        // A fade written every frame, as the room fades do: the picture follows frame by frame, and at 0 nothing is drawn.
        var seen = new List<float>();
        // Steps of 0.25 are exact in floating point, so the loop reaches 0 itself and gives five
        // values that can be compared exactly.
        for (float a = 1f; a >= 0f; a -= 0.25f)
        {
            outer.alpha = a;
            e.Run();
            // Picks the panel by its black tint, as the icon is white and the sibling red. At
            // alpha 0 no quad matches, and the default one supplies the expected 0.
            seen.Add(e.ScreenQuads().FirstOrDefault(q => q.Tint.B == 0 && q.Tint.R == 0).Tint.A);
        }
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f }, seen);
        Assert.Single(e.ScreenQuads()); // only the sibling outside the group is left
    }

    [Fact]
    public void Pieces_draw_over_the_world_by_canvas_order_then_depth_first()
    {
        var e = UIWorld.Build(s =>
        {
            var world = new SceneObject("World");
            // The high order shows that no sprite order used here lifts the world above the
            // canvases.
            world.AddBehaviour(new SpriteRenderer { sprite = Sheet(4, 4), order = 30000 });
            s.Add(world);
            // Added before Low but with the higher sortOrder, so its piece must come last. The red
            // values serve as labels: A 0.1, its child A1 0.2, B 0.3, T1 0.5.
            var top = s.Canvas("Top", sortOrder: 5);
            top.Child("T1", new UIImage { color = new Color(0.5f, 0, 0, 1) });
            var low = s.Canvas("Low", sortOrder: 0);
            var a = low.Child("A", new UIImage { color = new Color(0.1f, 0, 0, 1) });
            a.Child("A1", new UIImage { color = new Color(0.2f, 0, 0, 1) });
            low.Child("B", new UIImage { color = new Color(0.3f, 0, 0, 1) });
        });
        e.Run();
        var list = e.GetSystem<RenderSystem>().List;
        // Order holds indexes into Items; following it gives the drawing order.
        var ordered = list.Order.ToArray().Select(i => list.Items[i]).ToList();
        Assert.Equal(DrawSpace.World, ordered[0].Space);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.5f }, ordered.Skip(1).Select(q => q.Tint.R));
        Assert.All(ordered.Skip(1), q => Assert.True(q.SortKey > ordered[0].SortKey));
    }

    [Fact]
    public void Switched_off_objects_and_pieces_outside_a_canvas_are_not_drawn()
    {
        SceneObject hidden = null;
        using var log = new UIWorld.LogCapture();
        var e = UIWorld.Build(s =>
        {
            hidden = s.Canvas().Child("Hidden", new UIImage());
            hidden.Child("Child", new UIImage());
            var stray = new SceneObject("Stray");
            stray.AddBehaviour(new UIImage());
            s.Add(stray);
        });
        // Only the parent is switched off, yet its child must vanish too.
        hidden.SetActive(false);
        e.Run();
        Assert.Empty(e.ScreenQuads());
        Assert.True(log.Has("UIImage on 'Stray' is not under a Canvas"));
        hidden.SetActive(true);
        e.Run();
        // Hidden and its child are back; the stray image is still not drawn.
        Assert.Equal(2, e.ScreenQuads().Count);
    }

    [Fact]
    public void Fills_show_part_of_the_sprite_from_the_left_or_the_bottom()
    {
        UIImage bar = null;
        // A quarter of 20 source columns is 5, and a quarter of the 40 pixel width is 10: the
        // sprite is cut, not squeezed.
        var e = UIWorld.Build(s => s.Canvas().Child("Bar", UIWorld.At(0, 0, 40, 20), bar = new UIImage { sprite = Sheet(20, 10), fillAmount = 0.25f, fillMethod = FillMethod.Horizontal }));
        e.Run();
        var q = Assert.Single(e.ScreenQuads());
        Assert.Equal((10, 20, 5, 10), (q.SrcX, q.SrcY, q.SrcW, q.SrcH));
        Assert.Equal((0f, 0f, 10f, 20f), (q.X, q.Y, q.ScaleX * q.SrcW, q.ScaleY * q.SrcH));

        bar.fillMethod = FillMethod.Vertical;
        // 3 of 10 rows, taken from the bottom: the source starts at 20 + 10 - 3 = 27, and on
        // screen 6 of 20 pixels start at y 14.
        bar.fillAmount = 0.3f;
        e.Run();
        q = Assert.Single(e.ScreenQuads());
        Assert.Equal((10, 27, 20, 3), (q.SrcX, q.SrcY, q.SrcW, q.SrcH)); // the bottom 3 of 10 rows
        Assert.Equal((0f, 14f, 40f, 6f), (q.X, q.Y, q.ScaleX * q.SrcW, q.ScaleY * q.SrcH));

        // An empty fill gives no quad at all, not one of zero size.
        bar.fillAmount = 0;
        e.Run();
        Assert.Empty(e.ScreenQuads());
    }

    [Fact]
    public void A_bordered_panel_keeps_its_corners_and_stretches_the_rest()
    {
        // A border of 4 cuts the 12 × 12 sprite into nine 4 × 4 pieces. The corners keep that
        // size, and the middle stretches to 100 - 8 = 92 by 40 - 8 = 32.
        var e = UIWorld.Build(s => s.Canvas().Child("Panel", UIWorld.At(10, 10, 100, 40), new UIImage { sprite = Sheet(12, 12), border = 4 }));
        e.Run();
        var quads = e.ScreenQuads();
        Assert.Equal(9, quads.Count);
        var rects = quads.Select(q => (q.X, q.Y, q.ScaleX * q.SrcW, q.ScaleY * q.SrcH)).ToList();
        Assert.Contains((10f, 10f, 4f, 4f), rects);     // top-left corner, unscaled
        Assert.Contains((106f, 46f, 4f, 4f), rects);    // bottom-right corner
        Assert.Contains((14f, 14f, 92f, 32f), rects);   // the middle
        Assert.Equal(100f * 40f, rects.Sum(r => r.Item3 * r.Item4)); // no gaps, no overlaps
    }

    [Fact]
    public void Preserved_aspect_fits_the_sprite_centred()
    {
        // The 20 × 10 sprite can grow 5 times before its width fills the box. That makes it 100 ×
        // 50, and the 50 pixels left over are split above and below, hence y 25.
        var e = UIWorld.Build(s => s.Canvas().Child("Logo", UIWorld.At(0, 0, 100, 100), new UIImage { sprite = Sheet(20, 10), preserveAspect = true }));
        e.Run();
        var q = Assert.Single(e.ScreenQuads());
        Assert.Equal((0f, 25f, 100f, 50f), (q.X, q.Y, q.ScaleX * q.SrcW, q.ScaleY * q.SrcH));
    }
}
