using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Art;

public class GroundSeamTests
{
    [Fact]
    public void Neighbouring_chunks_carry_each_others_edge_so_filtering_leaves_no_line_where_they_meet()
    {
        const int size = 40;
        int[] types = new int[size * size];
        for (int v = 4; v < size - 4; v++)
        {
            for (int u = 4; u < size - 4; u++)
                types[(v * size) + u] = (u + v) % 7 == 0 ? (int)DUNEnums.ElementType.Water : (int)DUNEnums.ElementType.Grass;
        }
        var painter = new GroundPainter(types, size, size, IsometricGrid.DefaultElementSize);
        while (painter.PaintNext(painter.ChunkCount))
        {
        }
        int pairs = 0;
        const int inner = GroundPainter.ChunkPixels, g = GroundPainter.Gutter;
        for (int k = 0; k + 1 < painter.ChunkCount; k++)
        {
            if (k % painter.Columns == painter.Columns - 1 || painter.Picture(k) is not { } left || painter.Picture(k + 1) is not { } right)
                continue;
            Assert.Equal(GroundPainter.PicturePixels, left.Width);
            for (int y = 0; y < left.Height; y++)
            {
                // The left chunk's right gutter is the right chunk's first inner column, and the other way round.
                AssertClose(right.GetPixel(g, y), left.GetPixel(inner + g, y));
                AssertClose(left.GetPixel(inner + g - 1, y), right.GetPixel(0, y));
            }
            pairs++;
        }
        Assert.True(pairs > 0);
    }

    static void AssertClose(Color32 expected, Color32 actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1 && Math.Abs(expected.B - actual.B) <= 1 && Math.Abs(expected.A - actual.A) <= 1, expected + " != " + actual);
}
