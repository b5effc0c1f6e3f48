using System.Numerics;

namespace Stage.Drawing;

/// <summary>
/// Anti-aliased filling of closed outlines (non-zero winding, so glyphs with holes and overlapping
/// shapes come out right): each pixel row is sampled on several sub-rows and each span's horizontal
/// coverage is exact, giving smooth edges without a GPU.
/// </summary>
internal static class CoverageRasterizer
{
    const int SubRows = 5;

    /// <summary>
    /// Adds the outlines' coverage (0 to 1 per pixel) into <paramref name="coverage"/>, a row-major
    /// buffer of <paramref name="width"/> × <paramref name="height"/> whose row 0 is the top; points
    /// are in the same pixel space (y down, pixel centres at +0.5).
    /// </summary>
    public static void Fill(IReadOnlyList<Vector2[]> contours, float[] coverage, int width, int height) =>
        Fill(contours, coverage, width, height, out _);

    /// <summary>
    /// As <see cref="Fill(IReadOnlyList{Vector2[]}, float[], int, int)"/>, giving the box of pixels it
    /// touched (inclusive; empty when <see cref="PixelBox.IsEmpty"/>): everything outside is unchanged.
    /// </summary>
    public static void Fill(IReadOnlyList<Vector2[]> contours, float[] coverage, int width, int height, out PixelBox touched)
    {
        touched = PixelBox.Empty;
        float minY = float.MaxValue, maxY = float.MinValue;
        int edgeCount = 0;
        foreach (Vector2[] c in contours)
        {
            edgeCount += c.Length;
            foreach (Vector2 p in c)
            {
                minY = Math.Min(minY, p.Y);
                maxY = Math.Max(maxY, p.Y);
            }
        }
        if (edgeCount == 0)
            return;
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        var crossings = new List<(float X, int Dir)>(16);
        float[] row = new float[width];
        const float weight = 1f / SubRows;
        for (int y = y0; y <= y1; y++)
        {
            bool any = false;
            int rowMin = int.MaxValue, rowMax = -1;
            for (int s = 0; s < SubRows; s++)
            {
                float sy = y + ((s + 0.5f) / SubRows);
                crossings.Clear();
                foreach (Vector2[] c in contours)
                {
                    for (int i = 0; i < c.Length; i++)
                    {
                        Vector2 a = c[i], b = c[(i + 1) % c.Length];
                        if (a.Y == b.Y)
                            continue;
                        bool down = b.Y > a.Y;
                        float top = down ? a.Y : b.Y, bottom = down ? b.Y : a.Y;
                        if (sy < top || sy >= bottom)
                            continue;
                        float t = (sy - a.Y) / (b.Y - a.Y);
                        crossings.Add((a.X + ((b.X - a.X) * t), down ? 1 : -1));
                    }
                }
                if (crossings.Count < 2)
                    continue;
                crossings.Sort((p, q) => p.X.CompareTo(q.X));
                int winding = 0;
                for (int i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].Dir;
                    if (winding == 0)
                        continue;
                    float xa = Math.Max(0f, crossings[i].X), xb = Math.Min(width, crossings[i + 1].X);
                    if (xb <= xa)
                        continue;
                    any = true;
                    int ia = (int)xa, ib = Math.Min(width - 1, (int)xb);
                    rowMin = Math.Min(rowMin, ia);
                    rowMax = Math.Max(rowMax, ib);
                    if (ia == ib)
                    {
                        row[ia] += (xb - xa) * weight;
                        continue;
                    }
                    row[ia] += (ia + 1 - xa) * weight;
                    for (int x = ia + 1; x < ib; x++)
                        row[x] += weight;
                    if (ib < width)
                        row[ib] += (xb - ib) * weight;
                }
            }
            if (!any)
                continue;
            // PERF: only the part of the row the spans reached; the rest of it is still zero.
            touched = touched.Add(rowMin, y).Add(rowMax, y);
            int baseIndex = y * width;
            for (int x = rowMin; x <= rowMax; x++)
            {
                if (row[x] > 0f)
                {
                    coverage[baseIndex + x] = Math.Min(1f, coverage[baseIndex + x] + row[x]);
                    row[x] = 0f;
                }
            }
        }
    }
}
