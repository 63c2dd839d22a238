using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

public class PixelFitTests
{
    public static TheoryData<int, int, float, int, int> Windows => new()
    {
        // window width, height → scale, left bar, top bar
        { 1024, 576, 4, 0, 0 },
        { 1920, 1080, 7, 64, 36 },   // 7 × (256 × 144) = 1792 × 1008, centred
        { 1000, 1000, 3, 116, 284 }, // a square window: bars above and below
        { 2560, 800, 5, 640, 40 },   // a wide window: bars left and right
        { 300, 150, 1, 22, 3 },
        { 128, 72, 0.5f, 0, 0 },     // smaller than the picture: shrunk to fit
    };

    [Theory, MemberData(nameof(Windows))]
    public void Picture_is_scaled_by_whole_numbers_and_centred(int w, int h, float scale, int x, int y)
    {
        var fit = PixelFit.For(w, h);
        Assert.Equal((scale, x, y), (fit.Scale, fit.X, fit.Y));
        Assert.True(fit.Width <= w && fit.Height <= h);
    }

    [Fact]
    public void Window_points_map_to_screen_pixels_through_the_bars()
    {
        var fit = PixelFit.For(1920, 1080); // scale 7, bars of 64 and 36
        Assert.Equal(new Vector2(0, 0), fit.WindowToScreen(64, 36));
        Assert.Equal(new Vector2(128, 72), fit.WindowToScreen(64 + 896, 36 + 504));
        Assert.False(fit.Contains(10, 500));
        Assert.True(fit.Contains(64, 36));
        Assert.False(fit.Contains(64 + 1792, 36));
    }
}
