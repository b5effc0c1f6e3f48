/*
 * Holds CoverageRasterizer.Fill to a slow, plain version of the same rule. Shape makes the
 * outlines by name, Reference works out their coverage by walking every edge, and the tests ask
 * for equal arrays with no tolerance. One test also checks the box Fill reports, and another runs
 * fills side by side.
 */
using System.Numerics;
using Stage.Drawing;

namespace Stage.Tests.Drawing;

public class CoverageRasterizerTests
{
    /// <summary>
    /// The plain rule the rasteriser must keep: every sub-row walks every edge of every outline. Kept
    /// here so that a faster walk is held to exactly the same coverage, bit for bit.
    /// </summary>
    static float[] Reference(IReadOnlyList<Vector2[]> contours, int width, int height)
    {
        var coverage = new float[width * height];
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (Vector2[] c in contours)
        {
            foreach (Vector2 p in c)
            {
                minY = Math.Min(minY, p.Y);
                maxY = Math.Max(maxY, p.Y);
            }
        }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        var row = new float[width];
        const int subRows = 5;
        const float weight = 1f / subRows;
        for (int y = y0; y <= y1; y++)
        {
            for (int s = 0; s < subRows; s++)
            {
                // Samples at the middle of each fifth of the row: y + 0.1, 0.3, 0.5, 0.7 and 0.9.
                float sy = y + ((s + 0.5f) / subRows);
                var crossings = new List<(float X, int Dir)>();
                foreach (Vector2[] c in contours)
                {
                    for (int i = 0; i < c.Length; i++)
                    {
                        Vector2 a = c[i], b = c[(i + 1) % c.Length];
                        // A level edge crosses no sub-row, and would divide by zero below.
                        if (a.Y == b.Y)
                            continue;
                        bool down = b.Y > a.Y;
                        float top = down ? a.Y : b.Y, bottom = down ? b.Y : a.Y;
                        // The top counts and the bottom does not, so a sub-row that runs exactly
                        // through a vertex between two downward edges crosses once, not twice.
                        if (sy < top || sy >= bottom)
                            continue;
                        // The edge from (0, 0) to (10, 20) at sy = 5.5 gives t = 0.275 and a
                        // crossing at x = 2.75.
                        float t = (sy - a.Y) / (b.Y - a.Y);
                        crossings.Add((a.X + ((b.X - a.X) * t), down ? 1 : -1));
                    }
                }
                crossings.Sort((p, q) => p.X.CompareTo(q.X));
                int winding = 0;
                for (int i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].Dir;
                    // Any winding but 0 is filled: a region wound twice stays solid, while a hole
                    // wound against its outline sums to 0.
                    if (winding == 0)
                        continue;
                    // Cut to the canvas; a span wholly to one side of it comes out empty or
                    // reversed and is skipped.
                    float xa = Math.Max(0f, crossings[i].X), xb = Math.Min(width, crossings[i + 1].X);
                    if (xb <= xa)
                        continue;
                    // A span ending at the right border has xb = 64, which is no column; ib stays
                    // 63 and that column gets its full width.
                    int ia = (int)xa, ib = Math.Min(width - 1, (int)xb);
                    if (ia == ib)
                    {
                        row[ia] += (xb - xa) * weight;
                        continue;
                    }
                    // The end columns get the part covered, those between a full share: a span
                    // from 2.25 to 5.5 adds 0.15, 0.2, 0.2 and 0.1 to columns 2 to 5.
                    row[ia] += (ia + 1 - xa) * weight;
                    for (int x = ia + 1; x < ib; x++)
                        row[x] += weight;
                    if (ib < width)
                        row[ib] += (xb - ib) * weight;
                }
            }
            for (int x = 0; x < width; x++)
            {
                if (row[x] > 0f)
                {
                    coverage[(y * width) + x] = Math.Min(1f, coverage[(y * width) + x] + row[x]);
                    // The buffer serves every row, so what is left here would bleed into the next
                    // one.
                    row[x] = 0f;
                }
            }
        }
        return coverage;
    }

    /// <summary>
    /// Corners alternate between the two radii, giving points * 2 of them; with equal radii the
    /// star becomes a near circle, as the ring uses.
    /// </summary>
    static Vector2[] Star(Vector2 centre, float outer, float inner, int points, float turn)
    {
        var star = new Vector2[points * 2];
        for (int i = 0; i < star.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = turn + (i * MathF.PI / points);
            star[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return star;
    }

    public static TheoryData<string> Shapes => new() { "star", "ring with a hole", "self-crossing", "off the canvas", "jagged stroke", "flat" };

    static Vector2[][] Shape(string name)
    {
        // The fixed seed makes each call return the same jagged stroke, which the tests rely on
        // when they build it anew for Fill and for Reference.
        var random = new Random(7);
        return name switch
        {
            "star" => [Star(new Vector2(32, 30), 28, 11, 9, 0.3f)],
            "ring with a hole" => [Star(new Vector2(30, 30), 26, 26, 40, 0f), [.. Star(new Vector2(30, 30), 12, 12, 30, 0.1f).Reverse()]],
            "self-crossing" => [[new(2, 2), new(60, 50), new(60, 4), new(3, 58), new(31.5f, 0.25f)]],
            "off the canvas" => [[new(-20, -10), new(90, 20.5f), new(40, 95), new(-5, 40)]],
            "jagged stroke" => [[.. Enumerable.Range(0, 200).Select(i => new Vector2(1 + (i * 0.3f), 10 + ((float)random.NextDouble() * 40))), new(61, 63), new(0, 63)]],
            _ => [[new(5, 10), new(50, 10), new(20, 10)]],
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Coverage_is_exactly_what_walking_every_edge_gives(string shape)
    {
        Vector2[][] contours = Shape(shape);
        const int width = 64, height = 64;
        var coverage = new float[width * height];

        CoverageRasterizer.Fill(contours, coverage, width, height, out PixelBox touched);

        float[] expected = Reference(contours, width, height);
        // Exact equality means even rounding must agree, so changing the order of the sums in
        // Reference can fail this.
        Assert.Equal(expected, coverage);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The box includes its last column and row; when it is empty, no pixel may be
                // covered.
                bool inside = !touched.IsEmpty && x >= touched.X0 && x <= touched.X1 && y >= touched.Y0 && y <= touched.Y1;
                Assert.True(inside || coverage[(y * width) + x] == 0f, $"({x}, {y}) is covered outside the box the fill reported");
            }
        }
    }

    [Fact]
    public void Outlines_filled_on_several_threads_at_once_each_come_out_whole()
    {
        Vector2[][] contours = Shape("star");
        float[] expected = Reference(contours, 64, 64);
        float[][] results = new float[16][];

        // Neighbouring runs fill different shapes, so working memory shared between threads would
        // mix one outline into another.
        Parallel.For(0, results.Length, i =>
        {
            results[i] = new float[64 * 64];
            CoverageRasterizer.Fill(i % 2 == 0 ? contours : Shape("jagged stroke"), results[i], 64, 64);
        });

        float[] jagged = Reference(Shape("jagged stroke"), 64, 64);
        for (int i = 0; i < results.Length; i++)
            Assert.Equal(i % 2 == 0 ? expected : jagged, results[i]);
    }
}
