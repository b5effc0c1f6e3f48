using System.Numerics;
using System.Runtime.CompilerServices;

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
    // PERF: compiled optimised at the first call, as every per-pixel loop of painting: pictures are painted
    // once per run, mostly before the runtime would have replaced a quick first compilation.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fill(IReadOnlyList<Vector2[]> contours, float[] coverage, int width, int height, out PixelBox touched)
    {
        touched = PixelBox.Empty;
        Edge[] edges = CollectEdges(contours, out int edgeCount, out float minY, out float maxY);
        if (edgeCount == 0)
            return;
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        // PERF: edges sorted by their top, and only those spanning the sub-row are looked at: a sub-row
        // no longer walks every edge of the outline, which made long strokes quadratic.
        Array.Sort(edges, 0, edgeCount, EdgeByTop.Instance);
        int[] active = _active is { } a && a.Length >= edgeCount ? a : (_active = new int[Math.Max(edgeCount, 64)]);
        Crossing[] crossings = _crossings is { } c && c.Length >= edgeCount ? c : (_crossings = new Crossing[Math.Max(edgeCount, 64)]);
        float[] row = _row is { } r && r.Length >= width ? r : (_row = new float[width]);
        int activeCount = 0, nextEdge = 0;
        const float weight = 1f / SubRows;
        for (int y = y0; y <= y1; y++)
        {
            bool any = false;
            int rowMin = int.MaxValue, rowMax = -1;
            for (int s = 0; s < SubRows; s++)
            {
                float sy = y + ((s + 0.5f) / SubRows);
                while (nextEdge < edgeCount && edges[nextEdge].Top <= sy)
                    active[activeCount++] = nextEdge++;
                int crossingCount = 0;
                int kept = 0;
                for (int i = 0; i < activeCount; i++)
                {
                    ref readonly Edge e = ref edges[active[i]];
                    if (sy >= e.Bottom)
                        continue;
                    active[kept++] = active[i];
                    // The same arithmetic, from the outline's own direction, as a walk of every edge would do.
                    float t = (sy - e.A.Y) / (e.B.Y - e.A.Y);
                    crossings[crossingCount++] = new Crossing(e.A.X + ((e.B.X - e.A.X) * t), e.Dir);
                }
                activeCount = kept;
                if (crossingCount < 2)
                    continue;
                SortByX(crossings, crossingCount);
                int winding = 0;
                for (int i = 0; i < crossingCount - 1; i++)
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

    /// <summary>One non-horizontal edge: its ends as the outline gives them, and its vertical extent.</summary>
    readonly record struct Edge(Vector2 A, Vector2 B, float Top, float Bottom, int Dir);

    readonly record struct Crossing(float X, int Dir);

    sealed class EdgeByTop : IComparer<Edge>
    {
        public static readonly EdgeByTop Instance = new();

        public int Compare(Edge p, Edge q) => p.Top.CompareTo(q.Top);
    }

    // Scratch kept per thread: art is painted on several threads at once.
    [ThreadStatic]
    static Edge[]? _edges;
    [ThreadStatic]
    static int[]? _active;
    [ThreadStatic]
    static Crossing[]? _crossings;
    [ThreadStatic]
    static float[]? _row;

    static Edge[] CollectEdges(IReadOnlyList<Vector2[]> contours, out int count, out float minY, out float maxY)
    {
        minY = float.MaxValue;
        maxY = float.MinValue;
        int total = 0;
        foreach (Vector2[] c in contours)
        {
            total += c.Length;
            foreach (Vector2 p in c)
            {
                minY = Math.Min(minY, p.Y);
                maxY = Math.Max(maxY, p.Y);
            }
        }
        Edge[] edges = _edges is { } e && e.Length >= total ? e : (_edges = new Edge[Math.Max(total, 64)]);
        count = 0;
        foreach (Vector2[] c in contours)
        {
            for (int i = 0; i < c.Length; i++)
            {
                Vector2 a = c[i], b = c[(i + 1) % c.Length];
                if (a.Y == b.Y)
                    continue;
                bool down = b.Y > a.Y;
                edges[count++] = new Edge(a, b, down ? a.Y : b.Y, down ? b.Y : a.Y, down ? 1 : -1);
            }
        }
        return edges;
    }

    /// <summary>Insertion sort: a sub-row has few crossings, and they come nearly in order from the last one.</summary>
    static void SortByX(Crossing[] crossings, int count)
    {
        for (int i = 1; i < count; i++)
        {
            Crossing item = crossings[i];
            int j = i - 1;
            while (j >= 0 && crossings[j].X > item.X)
            {
                crossings[j + 1] = crossings[j];
                j--;
            }
            crossings[j + 1] = item;
        }
    }
}
