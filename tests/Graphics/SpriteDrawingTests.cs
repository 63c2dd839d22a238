/*
 * Runs small scenes through the engine and checks the draw commands they produce, not pixels. Each
 * test builds its world with GfxWorld.Build, then alternates between changing scene objects and
 * calling Run(1), so that the picture it reads reflects the latest change. In the ordering test
 * the sprites are told apart by their source rectangles.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

using Engine = Heliox.Platform.Engine;

public class SpriteDrawingTests
{
    [Fact]
    public void Negative_scale_on_a_parent_mirrors_the_child_sprite_about_the_parent()
    {
        SceneObject body = null, arm = null;
        var e = GfxWorld.Build(s =>
        {
            body = new SceneObject("Hero") { LocalPosition = new Vector2(100, 50) };
            arm = new SceneObject("Arm") { LocalPosition = new Vector2(6, 2), LocalRotation = 30 };
            arm.AttachTo(body);
            var content = s.Engine.Content;
            arm.AddBehaviour(new SpriteRenderer { sprite = content.GetSprite("dots:d1") });
            s.Add(body);
        });

        e.Run(1);
        var right = Assert.Single(e.Picture().Items.ToArray());
        // The body is neither turned nor scaled, so the arm's offset simply adds: 100 + 6 and 50 +
        // 2.
        Assert.Equal((106f, 52f, 1f, 1f, 30f), (right.X, right.Y, right.ScaleX, right.ScaleY, right.Rotation));

        body.LocalScale = new Vector2(-1, 1); // face left
        e.Run(1);
        var left = Assert.Single(e.Picture().Items.ToArray());
        // The offset of 6 now points left: 100 - 6 = 94, with y unchanged.
        Assert.Equal(94f, left.X, 4);
        Assert.Equal(52f, left.Y, 4);
        Assert.Equal(-1f, left.ScaleX);
        Assert.Equal(-30f, left.Rotation, 4); // a mirrored arm turns the other way
        // Mirroring leaves the source rectangle and the pivot as they are for the unmirrored
        // frame.
        Assert.Equal((16, 0, 16, 16, 8f, 16f), (left.SrcX, left.SrcY, left.SrcW, left.SrcH, left.PivotX, left.PivotY));

        arm.Get<SpriteRenderer>().flipX = true; // flipping a mirrored sprite shows it unmirrored
        e.Run(1);
        Assert.Equal(1f, e.Picture().Items[0].ScaleX);
    }

    [Fact]
    public void World_draws_by_layer_then_order_keeping_insertion_order_for_ties_and_screen_draws_last()
    {
        var e = GfxWorld.Build(s =>
        {
            // The screen quad goes in first and Sky has the highest order, so neither insertion
            // nor order alone could give the expected result.
            var c = s.Engine.Content;
            Sprite Dot(int i) => c.GetSprite($"dots:d{i}");
            s.Add("UiPiece", new ScreenQuad { key = DrawList.MakeSortKey(1000, 0) });
            s.Add("Front", new SpriteRenderer { sprite = Dot(0), sortingLayer = "Foreground" });
            s.Add("HeroB", new SpriteRenderer { sprite = Dot(1), sortingLayer = "Characters", order = 2 });
            s.Add("HeroA", new SpriteRenderer { sprite = Dot(2), sortingLayer = "Characters", order = 2 });
            s.Add("Gun", new SpriteRenderer { sprite = Dot(3), sortingLayer = "Characters", order = 5 });
            s.Add("Sky", new SpriteRenderer { sprite = Dot(4), sortingLayer = "Background", order = 100 });
            s.Add("Under", new SpriteRenderer { sprite = Dot(5), sortingLayer = "Characters", order = -3 });
            s.Add("Typo", new SpriteRenderer { sprite = Dot(6), sortingLayer = "Charcters" }); // unknown: drawn on Default
            s.Add("Hidden", new SpriteRenderer { sprite = Dot(7), color = new Color(1, 1, 1, 0) });
        });
        e.Run(1);
        // Turns a source position back into the number of its dot, four to a row: (32, 16) gives 2
        // + 4 = 6.
        static int Dot(DrawCommand c) => c.Space == DrawSpace.Screen ? -1 : c.SrcX / 16 + (c.SrcY / 16) * 4;
        // Sky comes first despite order 100 because the layer outranks the order; HeroB (1) stays
        // ahead of HeroA (2) as it was added first; Hidden, with alpha 0, is missing.
        Assert.Equal(new[] { 4, 6, 5, 1, 2, 3, 0, -1 }, e.Sorted().Select(Dot));

        // A layer renamed at run time is picked up on the next frame.
        e.Scene.Find("Sky").Get<SpriteRenderer>().sortingLayer = "UI";
        e.Run(1);
        // Sky (4) now follows Front (0), yet the screen quad still comes after it.
        Assert.Equal(new[] { 6, 5, 1, 2, 3, 0, 4, -1 }, e.Sorted().Select(Dot));
    }

    /// <summary>A stand-in for a UI piece: one screen-space quad.</summary>
    public sealed class ScreenQuad : Behaviour, IDrawable
    {
        /// <summary>
        /// Handed on as the command's SortKey unchanged, so the test builds it with
        /// DrawList.MakeSortKey.
        /// </summary>
        public long key;
        public void Draw(DrawList list) => list.Add(new DrawCommand { Space = DrawSpace.Screen, SrcW = 1, SrcH = 1, ScaleX = 1, ScaleY = 1, Tint = Color.White, SortKey = key });
    }

    [Fact]
    public void Switched_off_and_destroyed_drawables_leave_the_picture()
    {
        SceneObject a = null, b = null;
        var e = GfxWorld.Build(s =>
        {
            var d = s.Engine.Content.GetSprite("dots:d0");
            a = s.Add("A", new SpriteRenderer { sprite = d });
            b = s.Add("B", new SpriteRenderer { sprite = d });
        });
        e.Run(1);
        Assert.Equal(2, e.Picture().Count);
        // Switching off already shows in the next frame, one frame sooner than destroying does
        // below.
        a.SetActive(false);
        e.Run(1);
        Assert.Equal(1, e.Picture().Count);
        e.Scene.Destroy(b);
        e.Run(1); // destroyed at the end of this frame: still drawn in it
        Assert.Equal(1, e.Picture().Count);
        e.Run(1);
        Assert.Equal(0, e.Picture().Count);
    }
}
