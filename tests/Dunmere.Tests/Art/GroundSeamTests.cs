/*
 * Checks two things about the ground that GroundPainter makes from a grid of element types. One
 * test paints the chunks and compares the edge columns of pictures that lie side by side. The
 * other paints no chunk and samples ColourAt along four lines from the middle of a square beach
 * out to sea, looking for the first white.
 */
using System.Numerics;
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
        // The outer four cells on each side keep the array's 0. Inside, every seventh diagonal is
        // water, so colours change along the seams too.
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
        // Inner columns run from g to inner + g - 1, so inner + g is the first column of the right
        // gutter.
        const int inner = GroundPainter.ChunkPixels, g = GroundPainter.Gutter;
        for (int k = 0; k + 1 < painter.ChunkCount; k++)
        {
            // The last chunk of a row has its successor on the next row, not beside it. Chunks
            // without a picture are skipped as well, so the count of pairs must prove that
            // something was compared.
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

    /// <summary>
    /// Accepts one step of difference per channel: 120 against 121 passes, 120 against 122 fails.
    /// </summary>
    static void AssertClose(Color32 expected, Color32 actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1 && Math.Abs(expected.B - actual.B) <= 1 && Math.Abs(expected.A - actual.A) <= 1, expected + " != " + actual);

    [Fact]
    public void Surf_breaks_white_along_the_waterline_on_the_sea_side_only()
    {
        const int size = 24;
        int[] types = new int[size * size];
        for (int v = 4; v < size - 4; v++)
        {
            for (int u = 4; u < size - 4; u++)
                types[(v * size) + u] = (int)DUNEnums.ElementType.Beach;
        }
        var painter = new GroundPainter(types, size, size, IsometricGrid.DefaultElementSize);
        // Foam over the shallows: far bluer than any sand, far redder than any water.
        static bool White(Color32 c) => c.A > 128 && c.B > 200 && c.R > 150;
        int coasts = 0;
        // From the middle of the beach out to sea, across each of the four coasts.
        foreach (Vector2 step in new[] { new Vector2(1f, 0f), new Vector2(-1f, 0f), new Vector2(0f, 1f), new Vector2(0f, -1f) })
        {
            var colours = new List<Color32>();
            // Samples lie 0.02 cells apart, so index 150 is 3 cells out. The beach ends 8 cells
            // from the middle, near index 400, and the line runs 2 cells further.
            for (float t = 0f; t <= 10f; t += 0.02f)
            {
                Vector2 cell = new Vector2(size / 2f) + (step * t);
                // Projects the cell to isometric coordinates: a step in u adds 50 to x and a step
                // in v takes 50 off, while both lower y by 25.
                colours.Add(painter.ColourAt(new Vector2((cell.X - cell.Y) * 50f, -(cell.X + cell.Y) * 25f)));
            }
            int firstWhite = colours.FindIndex(White);
            // A coast without surf is passed over here but fails the count of four at the end.
            if (firstWhite < 0)
                continue;
            coasts++;
            // The beach runs up to the surf: nothing white on the sand before it.
            Assert.True(firstWhite > 150, "surf on the beach at " + firstWhite);
            Assert.DoesNotContain(colours.Take(firstWhite - 40), White);
        }
        Assert.Equal(4, coasts);
    }
}
