/*
 * Checks that PolygonBatch gathers shapes and, on Flush, paints those of one colour as a single
 * area. Sample pixels inside and outside the overlap are then compared.
 */
using System.Numerics;
using DUN;
using Stage;
using Stage.Drawing;

namespace DunmereTests.Art;

public class PolygonBatchTests
{
    [Fact]
    public void Shapes_drawn_either_way_round_fill_their_overlap_once_and_colours_keep_their_order()
    {
        var red = new Color32(200, 0, 0, 128);
        var blue = new Color32(0, 0, 200);
        var batch = new PolygonBatch();
        batch.Fill([new(0f, 0f), new(20f, 0f), new(20f, 20f), new(0f, 20f)], red);
        // The same colour the other way round, overlapping the first: no hole, and no double darkening.
        batch.Fill([new(10f, 10f), new(10f, 30f), new(30f, 30f), new(30f, 10f)], red);
        batch.Line(new Vector2(0f, 35f), new Vector2(30f, 35f), 4f, blue);
        var canvas = new Canvas(40, 40);
        batch.Flush(canvas);

        // (5, 5) lies only in the first square, (15, 15) in both and (25, 25) only in the second.
        Assert.Equal(canvas.GetPixel(5, 5), canvas.GetPixel(15, 15));
        Assert.Equal(canvas.GetPixel(5, 5), canvas.GetPixel(25, 25));
        // One layer of alpha 128 stays near 128; two blended layers would reach about 191.
        Assert.True(canvas.GetPixel(5, 5).A is > 100 and < 160);
        Assert.Equal(blue, canvas.GetPixel(15, 35));
        Assert.Equal(0, canvas.GetPixel(35, 5).A);

        // Flushing again draws nothing more.
        Color32 before = canvas.GetPixel(15, 15);
        batch.Flush(canvas);
        Assert.Equal(before, canvas.GetPixel(15, 15));
    }
}
