using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

using Engine = Heliox.Platform.Engine;

public class ScrollingTextureTests
{
    public static TheoryData<float, float, int, int> Offsets => new()
    {
        // offset x, offset y, picture column and row shown at the quad's top-left pixel
        { 0f, 0f, 0, 0 },
        { 0.5f, 0f, 8, 0 },       // the picture's right half comes first
        { 0.25f, 0.25f, 4, 12 },  // an upward offset moves the picture down: its bottom rows show at the top
        { 1.25f, -0.75f, 4, 12 }, // whole turns change nothing
        { -0.25f, 0f, 12, 0 },
    };

    [Theory, MemberData(nameof(Offsets))]
    public void Offset_slides_the_picture_and_the_pieces_cover_the_quad_once(float ox, float oy, int firstCol, int firstRow)
    {
        ScrollingTexture tex = null;
        var e = GfxWorld.Build(s =>
        {
            // d0: the 16 × 16 frame at (0, 0) with its pivot at the bottom middle.
            tex = new ScrollingTexture { sprite = s.Engine.Content.GetSprite("dots:d0"), size = new Vector2(40, 20) };
            var o = new SceneObject("Water") { LocalPosition = new Vector2(100, 50) };
            o.AddBehaviour(tex);
            s.Add(o);
        });
        tex.SetTextureOffset("_MainTex", new Vector2(ox, oy));
        e.Run(1);
        var pieces = e.Picture().Items.ToArray();

        // The quad sits like the sprite: pivot at the bottom middle, so it spans x 80..120, y 50..70.
        float left = 80, top = 70;
        var top0 = pieces.Single(p => p.X == left && p.Y == top);
        Assert.Equal((firstCol, firstRow), (top0.SrcX, top0.SrcY));

        var covered = new int[40, 20];
        var shown = new (int Col, int Row)[40, 20];
        foreach (var p in pieces)
        {
            Assert.InRange(p.SrcX, 0, 15);
            Assert.InRange(p.SrcX + p.SrcW, 1, 16);
            Assert.InRange(p.SrcY + p.SrcH, 1, 16);
            for (int x = 0; x < p.SrcW; x++)
                for (int y = 0; y < p.SrcH; y++)
                {
                    int qx = (int)(p.X - left) + x, qy = (int)(top - p.Y) + y;
                    covered[qx, qy]++;
                    shown[qx, qy] = (p.SrcX + x, p.SrcY + y);
                }
        }
        // The picture repeats without a seam: one step across the quad is one step across the picture.
        for (int x = 0; x < 40; x++)
            for (int y = 0; y < 20; y++)
            {
                Assert.Equal(((firstCol + x) % 16, (firstRow + y) % 16), shown[x, y]);
            }
        Assert.All(covered.Cast<int>(), n => Assert.Equal(1, n));
    }

    [Fact]
    public void Unknown_texture_property_is_ignored()
    {
        ScrollingTexture tex = null;
        GfxWorld.Build(s => s.Add("Bg", tex = new ScrollingTexture { offset = new Vector2(0.1f, 0) }));
        tex.SetTextureOffset("_BumpMap", new Vector2(0.9f, 0.9f));
        Assert.Equal(new Vector2(0.1f, 0), tex.GetTextureOffset("_MainTex"));
    }
}
