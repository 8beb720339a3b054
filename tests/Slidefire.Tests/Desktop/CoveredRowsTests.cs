using System.Numerics;
using Slidefire.Desktop;

namespace Slidefire.Tests.Desktop;

public class CoveredRowsTests
{
    [Theory]
    // A banner along the bottom of a 540 x 960 window: rows 885 to 959 are under it.
    [InlineData(0f, 885f, 540f, 960f, 0, 75)]
    // Row 885's centre (885.5) lies above an edge at 885.6: that row still shows the world.
    [InlineData(0f, 885.6f, 540f, 960f, 0, 74)]
    [InlineData(-10f, 885f, 560f, 970f, 0, 75)]
    // Along the top: a row is covered once its centre is.
    [InlineData(0f, 0f, 540f, 75f, 75, 0)]
    [InlineData(0f, -5f, 540f, 75.4f, 75, 0)]
    // Short of either side, or off both edges: nothing is cut.
    [InlineData(1f, 885f, 540f, 960f, 0, 0)]
    [InlineData(0f, 885f, 539.5f, 960f, 0, 0)]
    [InlineData(0f, 400f, 540f, 500f, 0, 0)]
    // A full-screen panel covers it all.
    [InlineData(0f, 0f, 540f, 960f, 960, 960)]
    public void Only_whole_rows_under_an_edge_to_edge_rectangle_are_left_out_of_the_world(float x0, float y0, float x1, float y1, int top, int bottom)
    {
        Assert.Equal((top, bottom), UiPainter.EdgeRows(new UiPainter.Box(x0, y0, x1, y1), 540, 960));
    }

    [Theory]
    // Upright, and turned a quarter (its corners given from a different start).
    [InlineData(10f, 50f, 10f, 20f, 40f, 50f, 10f, 20f, 40f, 50f)]
    [InlineData(40f, 50f, 10f, 50f, 40f, 20f, 10f, 20f, 40f, 50f)]
    // Turned 45 degrees about its middle: the box reaches its pointed corners.
    [InlineData(0f, 10f, 10f, 0f, 10f, 20f, 0f, 0f, 20f, 20f)]
    public void An_element_is_boxed_by_all_four_of_its_corners(float llx, float lly, float ulx, float uly, float lrx, float lry, float x0, float y0, float x1, float y1)
    {
        Assert.Equal(new UiPainter.Box(x0, y0, x1, y1), UiPainter.BoxOf(new Vector2(llx, lly), new Vector2(ulx, uly), new Vector2(lrx, lry)));
    }

    [Theory]
    [InlineData(0f, 885f, 540f, 960f, true)] // the banner's own area under the banner
    [InlineData(10f, 890f, 100f, 950f, true)]
    [InlineData(10f, 880f, 100f, 950f, false)] // reaches above it
    [InlineData(500f, 890f, 541f, 950f, false)] // reaches past its side
    public void An_image_is_hidden_only_when_wholly_inside_an_opaque_rectangle(float x0, float y0, float x1, float y1, bool hidden)
    {
        var banner = new UiPainter.Box(0f, 885f, 540f, 960f);
        Assert.Equal(hidden, banner.Holds(new UiPainter.Box(x0, y0, x1, y1)));
    }
}
