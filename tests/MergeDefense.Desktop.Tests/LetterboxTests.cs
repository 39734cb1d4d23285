using System.Numerics;
using MergeDefense.Desktop.Hosting;
using MergeDefense.Desktop.Rendering;

namespace MergeDefense.Desktop.Tests;

/// <summary>The 720 x 1280 canvas fitted into windows of any shape, and the mouse mapped back through it.</summary>
public sealed class LetterboxTests
{
    [Theory]
    // window w, h -> picture x, y, scale
    [InlineData(540, 960, 0, 0, 0.75f)]      // the default window: exact fit
    [InlineData(720, 1280, 0, 0, 1f)]
    [InlineData(1000, 700, 303, 0, 0.546875f)] // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 0.75f)]   // tall: bars above and below
    [InlineData(1921, 1080, 656, 0, 0.84375f)] // odd margin: offset on a whole pixel
    public void Fit_keeps_the_shape_and_centres_the_picture(int w, int h, float x, float y, float scale)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal(x, box.X);
        Assert.Equal(y, box.Y);
        Assert.Equal(scale, box.Scale, 5);
        Assert.True(box.X + box.Width <= w + 0.01f && box.Y + box.Height <= h + 0.01f);
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, 0)]
    [InlineData(-5, -5)]
    public void A_window_with_no_area_has_no_picture(int w, int h)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal(0, box.Scale);
        Assert.Equal(Vector2.Zero, box.WindowToCanvasPixel(10, 10));
    }

    [Theory]
    // window 1000 x 700: the picture is 393.75 x 700 from x = 303
    [InlineData(1000, 700, 1, 303, 0, -360, 640)]            // top-left corner of the picture
    [InlineData(1000, 700, 1, 499.875f, 350, 0, 0)]          // centre of the picture = canvas origin
    [InlineData(1000, 700, 1, 696.75f, 700, 360, -640)]      // bottom-right corner
    [InlineData(540, 1200, 1, 270, 120 + 480, 0, 0)]         // tall window, centre
    // a high-DPI window: 500 x 480 window pixels over a 1000 x 960 back buffer
    [InlineData(1000, 960, 2, 250, 240, 0, 0)]
    public void Mouse_positions_map_through_the_inverse_letterbox_to_canvas_units(
        int bbW, int bbH, float dpi, float mouseX, float mouseY, float canvasX, float canvasY)
    {
        var box = Letterbox.Fit(bbW, bbH);

        var p = DesktopInput.ToCanvas(box, mouseX, mouseY, dpi, dpi);

        Assert.Equal(canvasX, p.X, 2);
        Assert.Equal(canvasY, p.Y, 2);
    }

    [Theory]
    [InlineData(302, 350, false)] // on the left bar
    [InlineData(303, 350, true)]
    [InlineData(696, 699, true)]
    [InlineData(697, 350, false)] // on the right bar
    public void Contains_tells_the_picture_from_the_bars(float x, float y, bool inside)
        => Assert.Equal(inside, Letterbox.Fit(1000, 700).Contains(x, y));
}
