using System.Numerics;
using Stage.Tests.Support;

namespace Stage.Tests.Text;

public class FontTests
{
    static readonly Lazy<Font> Nunito = new(() => Font.Load(TestAssets.Font)!);

    [Fact]
    public void Text_measures_by_glyph_advances_and_lines()
    {
        Font f = Nunito.Value;
        Vector2 wide = f.MeasureText("WWWW", 32), narrow = f.MeasureText("iiii", 32);
        Assert.True(wide.X > narrow.X * 2f, $"{wide.X} vs {narrow.X}");
        Assert.Equal(f.LineHeight(32), wide.Y);
        Vector2 two = f.MeasureText("WWWW\nii", 32);
        Assert.Equal(wide.X, two.X);
        Assert.Equal(2f * f.LineHeight(32), two.Y);
        // Sizes scale the measure in proportion.
        Assert.Equal(f.MeasureText("Dunmere", 64).X, 2f * f.MeasureText("Dunmere", 32).X, 0);
    }

    [Fact]
    public void A_baked_letter_has_ink_inside_its_box_and_a_space_has_none()
    {
        FontAtlas atlas = Nunito.Value.GetAtlas(40);
        Glyph o = atlas.GetGlyph('O');
        Assert.True(o.Rect.Width > 10 && o.Rect.Height > 20);
        // 'O' has a hole: its centre is empty, its left stroke is inked.
        var centre = atlas.Texture.GetPixel((int)(o.Rect.X + (o.Rect.Width / 2)), (int)(o.Rect.Y + (o.Rect.Height / 2)));
        Assert.True(centre.A < 40, $"centre alpha {centre.A}");
        int inked = 0;
        for (int x = (int)o.Rect.X; x < o.Rect.XMax; x++)
            inked += atlas.Texture.GetPixel(x, (int)(o.Rect.Y + (o.Rect.Height / 2))).A > 200 ? 1 : 0;
        Assert.True(inked >= 4, $"{inked} inked pixels across the middle row");
        Glyph space = atlas.GetGlyph(' ');
        Assert.Equal(0f, space.Rect.Width);
        Assert.True(space.Advance > 0f);
        // Letters outside ASCII are baked when first asked for.
        Assert.True(atlas.GetGlyph('é').Rect.Height > o.Rect.Height);
    }

    [Fact]
    public void Bytes_that_are_not_a_font_give_null_and_an_error()
    {
        using var log = new CapturedLog();
        Assert.Null(Font.FromBytes("junk", new byte[64]));
        Assert.Null(Font.Load("/nonexistent/font.ttf"));
        Assert.Equal(2, log.Errors.Count());
    }
}
