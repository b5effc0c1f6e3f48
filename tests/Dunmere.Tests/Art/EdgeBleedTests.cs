/*
 * Checks that EdgeBleed gives the clear pixels beside a picture the picture's colour but no
 * opacity. Filtering blends neighbouring pixels, so black left in clear ones could darken the
 * edge. One test compares exact pixels of a small texture, the other scans a real road piece.
 */
using DUN;
using Stage;

namespace DunmereTests.Art;

public class EdgeBleedTests
{
    [Fact]
    public void Clear_pixels_beside_a_picture_take_its_colour_and_stay_clear_while_the_picture_and_far_pixels_keep_theirs()
    {
        var texture = new Texture2D(12, 12);
        var red = new Color32(200, 40, 30, 255);
        var half = new Color32(20, 200, 60, 128);
        // The picture covers 4 to 7 on both axes, and its column x = 7 is half transparent, so the
        // left and right sides spread different colours.
        for (int y = 4; y < 8; y++)
        {
            for (int x = 4; x < 8; x++)
                texture.SetPixel(x, y, x == 7 ? half : red);
        }

        EdgeBleed.Apply(texture, passes: 2);

        Assert.Equal(red, texture.GetPixel(4, 4));
        Assert.Equal(half, texture.GetPixel(7, 5));
        // One and two pixels out: the neighbours' colour, fully clear, so nothing new shows.
        Color32 beside = texture.GetPixel(3, 5);
        Assert.Equal(new Color32(200, 40, 30, 0), beside);
        Assert.Equal(0, texture.GetPixel(2, 5).A);
        Assert.Equal(200, texture.GetPixel(2, 5).R);
        Assert.Equal(new Color32(20, 200, 60, 0), texture.GetPixel(8, 5));
        // Three out: untouched.
        Assert.Equal(default, texture.GetPixel(0, 0));
        Assert.Equal(default, texture.GetPixel(11, 5));
    }

    [Fact]
    public void A_road_piece_has_no_black_round_its_painted_part()
    {
        Sprite piece = RoadArt.Masks("TestRoad", RoadArt.RoadLook(GameArt.Palette))[5];
        Texture2D t = piece.Texture;
        // The outermost rows and columns are left out so that all four neighbours read below
        // exist.
        for (int y = 1; y < t.Height - 1; y++)
        {
            for (int x = 1; x < t.Width - 1; x++)
            {
                if (t.GetPixel(x, y).A != 0)
                    continue;
                bool touches = t.GetPixel(x - 1, y).A > 0 || t.GetPixel(x + 1, y).A > 0 || t.GetPixel(x, y - 1).A > 0 || t.GetPixel(x, y + 1).A > 0;
                if (touches)
                    Assert.True(t.GetPixel(x, y).R + t.GetPixel(x, y).G + t.GetPixel(x, y).B > 60, $"({x}, {y}) is black beside the road");
            }
        }
    }
}
