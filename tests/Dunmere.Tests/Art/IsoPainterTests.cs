/*
 * Draws one box with IsoPainter and compares a pixel from each visible face: the top must be
 * brightest, then the left, then the right.
 */
using System.Numerics;
using DUN;
using Stage;
using Stage.Drawing;

namespace DunmereTests.Art;

public class IsoPainterTests
{
    [Fact]
    public void A_box_is_lit_from_the_upper_left()
    {
        var c = new Canvas(120, 120);
        var box = new IsoBox(new Vector2(60, 110), 1, 1, 100, 40);
        IsoPainter.Box(c, box, new Color32(200, 150, 100));
        Color32 left = c.GetPixel(30, 80), right = c.GetPixel(90, 80), top = c.GetPixel(60, 45);
        float Brightness(Color32 p) => p.R + p.G + p.B;
        Assert.True(Brightness(top) > Brightness(left));
        Assert.True(Brightness(left) > Brightness(right));
        // The canvas corner lies outside the box and stays clear.
        Assert.Equal(0, c.GetPixel(5, 5).A);
    }
}
