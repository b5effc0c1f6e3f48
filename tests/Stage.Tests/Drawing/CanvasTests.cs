/*
 * Draws small shapes on a Canvas and checks single pixels whose colour or alpha follows from the
 * geometry, then packs canvases into an atlas and compares it with them.
 */
using System.Numerics;
using Stage.Drawing;

namespace Stage.Tests.Drawing;

public class CanvasTests
{
    static readonly Color32 Red = new(255, 0, 0);

    [Fact]
    public void A_filled_polygon_covers_its_inside_leaves_its_outside_and_softens_its_edges()
    {
        var c = new Canvas(20, 20);
        c.FillPolygon([new(2, 2), new(12.5f, 2), new(12.5f, 10), new(2, 10)], Red);
        Assert.Equal(Red, c.GetPixel(5, 5));
        Assert.Equal(default, c.GetPixel(15, 5));
        Assert.Equal(default, c.GetPixel(5, 12));
        // Column 12 is half covered: red at about half alpha.
        Color32 edge = c.GetPixel(12, 5);
        // Partial coverage goes into alpha alone: the colour stays full red, not darkened towards
        // the empty background.
        Assert.Equal(255, edge.R);
        Assert.InRange(edge.A, 120, 135);
    }

    [Fact]
    public void A_contour_wound_the_other_way_cuts_a_hole()
    {
        var c = new Canvas(20, 20);
        Vector2[] outer = [new(0, 0), new(20, 0), new(20, 20), new(0, 20)];
        // Listed down first where the outer square goes right first, so the two windings cancel to
        // 0 inside the hole.
        Vector2[] hole = [new(5, 5), new(5, 15), new(15, 15), new(15, 5)];
        c.FillContours([outer, hole], Red);
        Assert.Equal(Red, c.GetPixel(2, 10));
        Assert.Equal(0, c.GetPixel(10, 10).A);
    }

    [Fact]
    public void A_soft_shadow_fades_out_from_its_shape()
    {
        var c = new Canvas(60, 30);
        c.SoftShadow([new(10, 10), new(40, 10), new(40, 20), new(10, 20)], Vector2.Zero, 3f, new Color32(0, 0, 0, 200));
        // The shape ends at x = 40, so these samples lie inside it, 2 pixels past its edge and 15
        // past it.
        byte inside = c.GetPixel(25, 15).A, nearEdge = c.GetPixel(42, 15).A, far = c.GetPixel(55, 15).A;
        Assert.True(inside > nearEdge && nearEdge > far);
        Assert.Equal(0, far);
    }

    [Fact]
    public void The_atlas_builder_packs_pictures_without_overlap_and_keeps_their_pixels()
    {
        var builder = new AtlasBuilder();
        var pictures = new List<(string, Canvas)>();
        for (int i = 0; i < 12; i++)
        {
            // Widths run from 10 to 87 and heights go up and down between 8 and 24, so the builder
            // gets uneven sizes in no order of height.
            var canvas = new Canvas(10 + (i * 7), 8 + (i * 3 % 17));
            canvas.Clear(new Color32((byte)(i * 20), 100, 50));
            // The marker differs from the fill and, through its blue, from picture to picture, so
            // a flipped or swapped picture shows up below.
            canvas.SetPixel(0, 0, new Color32(1, 2, (byte)i)); // top-left marker
            builder.Add($"p{i}", canvas, new Vector2(0.5f, 0f));
            pictures.Add(($"p{i}", canvas));
        }
        SpriteAtlas atlas = builder.Build("test");
        var rects = atlas.Sprites.Select(s => s.Rect).ToList();
        for (int a = 0; a < rects.Count; a++)
        {
            for (int b = a + 1; b < rects.Count; b++)
            {
                // Two rectangles are apart when one ends before the other begins on either axis;
                // sharing an edge is allowed, hence <=.
                bool apart = rects[a].XMax <= rects[b].XMin || rects[b].XMax <= rects[a].XMin || rects[a].YMax <= rects[b].YMin || rects[b].YMax <= rects[a].YMin;
                Assert.True(apart, $"{atlas.Sprites[a].Name} overlaps {atlas.Sprites[b].Name}");
            }
        }
        foreach (var (name, canvas) in pictures)
        {
            Sprite s = atlas.GetSprite(name)!;
            Assert.Equal(new Vector2(canvas.Width, canvas.Height), s.Rect.Size);
            // The canvas's top-left pixel is the sprite rectangle's upper-left texel.
            Assert.Equal(canvas.GetPixel(0, 0), atlas.Texture.GetPixel((int)s.Rect.X, (int)s.Rect.YMax - 1));
        }
    }
}
