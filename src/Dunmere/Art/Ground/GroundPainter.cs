using System.Numerics;
using System.Runtime.CompilerServices;
using Stage;
using Stage.Drawing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Paints an island's ground from its cells' element types into square chunk pictures: each kind of
/// ground with its own texture, soft edges where kinds meet, shallows fading into the sea and a sandy
/// bank under the coast. A pure function of the cells, so the pictures may be painted before the island
/// exists (while the loading screen shows) and handed to its <see cref="IslandGround"/>.
/// </summary>
public sealed class GroundPainter
{
    /// <summary>Pixels along a chunk's side.</summary>
    public const int ChunkPixels = 256;

    /// <summary>
    /// Pixels painted around each chunk from its neighbours' ground: bilinear filtering at a chunk's edge
    /// reads one pixel past it, and with nothing there the sea showed a line where two chunks met. A
    /// chunk's sprite is the inner <see cref="ChunkPixels"/> square.
    /// </summary>
    public const int Gutter = 1;

    /// <summary>Pixels along a chunk picture's side, gutters included.</summary>
    public const int PicturePixels = ChunkPixels + (2 * Gutter);

    // Cells of sea count as far from land beyond this many cells; shallows fade out within it.
    const int ShoreReach = 4;

    const float PixelsPerUnit = IslandGround.PixelsPerUnit;

    readonly int _sizeU, _sizeV;
    readonly int[] _types;
    readonly float[] _shore;
    readonly float[] _depth;
    readonly float _w, _h;
    readonly GroundColors _colors;
    readonly Texture2D?[] _pictures;
    int _painted;

    /// <summary>A painter of the ground of a grid of <paramref name="sizeU"/> × <paramref name="sizeV"/> cells of the given types (row by row along u).</summary>
    public GroundPainter(int[] types, int sizeU, int sizeV, Vector2 elementSize)
    {
        if (types.Length != sizeU * sizeV)
            throw new ArgumentException("The types do not fill the grid.", nameof(types));
        _sizeU = sizeU;
        _sizeV = sizeV;
        _w = elementSize.X;
        _h = elementSize.Y;
        _types = types;
        _colors = new GroundColors(GameArt.Palette);
        // Sea cells: how far to the nearest ground; water cells: how far to the nearest bank.
        _shore = Distances(t => t != 0);
        _depth = Distances(t => t != (int)DUNEnums.ElementType.Water);

        // The grid's diamond, relative to the grid, with room for the shallows around it.
        float margin = ShoreReach * _h * 2f;
        XMin = (-_sizeV * _w / 2f) - margin;
        float xMax = (_sizeU * _w / 2f) + margin;
        YMin = (-(_sizeU + _sizeV) * _h / 2f) - margin;
        float yMax = margin;
        Columns = (int)MathF.Ceiling((xMax - XMin) / ChunkWorld);
        int rows = (int)MathF.Ceiling((yMax - YMin) / ChunkWorld);
        _pictures = new Texture2D?[Columns * rows];
    }

    /// <summary>The types of a grid's cells, row by row along u, as the painter reads them.</summary>
    public static int[] TypesOf(IsometricGrid g)
    {
        var types = new int[g.sizeU * g.sizeV];
        for (int v = 0; v < g.sizeV; v++)
        {
            for (int u = 0; u < g.sizeU; u++)
                types[(v * g.sizeU) + u] = g[u, v].type;
        }
        return types;
    }

    /// <summary>
    /// The cells of a grid's type table as the grid reads them. Where this reading differs (a damaged
    /// table the grid reports), ground painted ahead from it does not match the grid's and the ground paints its own.
    /// </summary>
    public static int[] ReadTypes(string? table, int sizeU, int sizeV)
    {
        var types = new int[sizeU * sizeV];
        string[] lines = table?.Split('\n') ?? [];
        for (int v = 0; v < sizeV && v < lines.Length; v++)
        {
            string[] cells = lines[v].Split(',');
            for (int u = 0; u < sizeU && u < cells.Length; u++)
                types[(v * sizeU) + u] = ParsingUtils.TryParseInt(cells[u].Trim(), out int t) ? t : 0;
        }
        return types;
    }

    /// <summary>True when this painter paints a grid of these cells.</summary>
    public bool Paints(int[] types, int sizeU, int sizeV, Vector2 elementSize) =>
        sizeU == _sizeU && sizeV == _sizeV && elementSize == new Vector2(_w, _h) && types.AsSpan().SequenceEqual(_types);

    /// <summary>How many chunks the picture has.</summary>
    public int ChunkCount => _pictures.Length;

    /// <summary>How many chunks are painted so far.</summary>
    public int Painted => _painted;

    /// <summary>The world size of a chunk's side.</summary>
    public static float ChunkWorld => ChunkPixels / PixelsPerUnit;

    public int Columns { get; }

    public float XMin { get; }

    public float YMin { get; }

    /// <summary>Where chunk <paramref name="k"/>'s lower left corner lies, relative to the grid.</summary>
    public Vector2 ChunkCorner(int k) => new(XMin + (k % Columns * ChunkWorld), YMin + (k / Columns * ChunkWorld));

    /// <summary>Paints the next chunks, up to <paramref name="count"/> of them, in parallel; false once all are painted.</summary>
    public bool PaintNext(int count)
    {
        int from = _painted, to = Math.Min(_pictures.Length, from + count);
        Parallel.For(from, to, k =>
        {
            Vector2 at = ChunkCorner(k);
            _pictures[k] = PaintChunk(at.X, at.Y, k);
        });
        _painted = to;
        return _painted < _pictures.Length;
    }

    /// <summary>The picture of chunk <paramref name="k"/>, null where it holds no ground or shallows (or is not painted yet).</summary>
    public Texture2D? Picture(int k) => _pictures[k];

    float[] Distances(Func<int, bool> isSource)
    {
        var d = new float[_types.Length];
        var queue = new Queue<int>();
        for (int i = 0; i < d.Length; i++)
        {
            if (isSource(_types[i]))
            {
                d[i] = 0f;
                queue.Enqueue(i);
            }
            else
            {
                d[i] = ShoreReach + 1;
            }
        }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int u = i % _sizeU, v = i / _sizeU;
            float next = d[i] + 1f;
            if (next > ShoreReach)
                continue;
            Visit(u + 1, v);
            Visit(u - 1, v);
            Visit(u, v + 1);
            Visit(u, v - 1);

            void Visit(int a, int b)
            {
                if (a < 0 || b < 0 || a >= _sizeU || b >= _sizeV)
                    return;
                int j = (b * _sizeU) + a;
                if (d[j] > next)
                {
                    d[j] = next;
                    queue.Enqueue(j);
                }
            }
        }
        return d;
    }

    int TypeAt(int u, int v) => u < 0 || v < 0 || u >= _sizeU || v >= _sizeV ? 0 : _types[(v * _sizeU) + u];

    float ShoreAt(int u, int v)
    {
        if (u >= 0 && v >= 0 && u < _sizeU && v < _sizeV)
            return _shore[(v * _sizeU) + u];
        // Outside the grid: the distance to the grid's edge cell, plus that cell's own.
        int cu = Math.Clamp(u, 0, _sizeU - 1), cv = Math.Clamp(v, 0, _sizeV - 1);
        return _shore[(cv * _sizeU) + cu] + Math.Abs(u - cu) + Math.Abs(v - cv);
    }

    float DepthAt(int u, int v) => u < 0 || v < 0 || u >= _sizeU || v >= _sizeV ? ShoreReach : _depth[(v * _sizeU) + u];

    // PERF: the per-pixel loops are compiled optimised at their first call: the ground is painted once per
    // island, so a start spent half its painting in the quick first compilation before the runtime replaced it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Texture2D? PaintChunk(float x0, float y0, int index)
    {
        if (!NearGround(x0, y0))
            return null;
        Color32[] pixels = new Color32[PicturePixels * PicturePixels];
        bool any = false;
        for (int py = 0; py < PicturePixels; py++)
        {
            float y = y0 + ((py - Gutter + 0.5f) / PixelsPerUnit);
            for (int px = 0; px < PicturePixels; px++)
            {
                float x = x0 + ((px - Gutter + 0.5f) / PixelsPerUnit);
                Vector4 c = Shade(x, y);
                if (c.W <= 0.002f)
                    continue;
                any = true;
                pixels[(py * PicturePixels) + px] = ToColor32(c);
            }
        }
        if (!any)
            return null;
        var texture = new Texture2D(PicturePixels, PicturePixels, default, "ground" + index) { FilterMode = FilterMode.Bilinear };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>True when some cell under the chunk lies within the shallows' reach of ground.</summary>
    bool NearGround(float x0, float y0)
    {
        float size = ChunkPixels / PixelsPerUnit;
        float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
        foreach ((float x, float y) in new[] { (x0, y0), (x0 + size, y0), (x0, y0 + size), (x0 + size, y0 + size) })
        {
            float fu = (x / _w) - (y / _h), fv = (-x / _w) - (y / _h);
            minU = Math.Min(minU, fu);
            maxU = Math.Max(maxU, fu);
            minV = Math.Min(minV, fv);
            maxV = Math.Max(maxV, fv);
        }
        int u0 = Math.Max(0, (int)MathF.Floor(minU) - 1), u1 = Math.Min(_sizeU - 1, (int)MathF.Ceiling(maxU) + 1);
        int v0 = Math.Max(0, (int)MathF.Floor(minV) - 1), v1 = Math.Min(_sizeV - 1, (int)MathF.Ceiling(maxV) + 1);
        for (int v = v0; v <= v1; v++)
        {
            for (int u = u0; u <= u1; u++)
            {
                if (_shore[(v * _sizeU) + u] < ShoreReach)
                    return true;
            }
        }
        return false;
    }

    /// <summary>The colour (straight alpha) of the ground at a point relative to the grid.</summary>
    Vector4 Shade(float x, float y)
    {
        float fu = (x / _w) - (y / _h), fv = (-x / _w) - (y / _h);
        float gu = fu - 0.5f, gv = fv - 0.5f;
        int iu = (int)MathF.Floor(gu), iv = (int)MathF.Floor(gv);
        // PERF: open sea far from any ground is most of the picture and stays clear.
        if (ShoreAt(iu, iv) >= ShoreReach && ShoreAt(iu + 1, iv) >= ShoreReach && ShoreAt(iu, iv + 1) >= ShoreReach && ShoreAt(iu + 1, iv + 1) >= ShoreReach)
            return Vector4.Zero;
        float tu = gu - iu, tv = gv - iv;

        // Each kind's share of the point, weighed over the sixteen nearest cell centres with a cubic
        // B-spline, then sharpened around one half. The spline reaches a cell further than a bilinear
        // blend, so a staircase of cells along a coast or a bank evens out into one smooth curve instead of
        // showing each cell's corner.
        Span<float> wu = stackalloc float[4];
        Span<float> wv = stackalloc float[4];
        Spline(tu, wu);
        Spline(tv, wv);
        Span<int> kinds = stackalloc int[16];
        Span<float> shares = stackalloc float[16];
        Span<int> bestU = stackalloc int[16];
        Span<int> bestV = stackalloc int[16];
        Span<float> bestShare = stackalloc float[16];
        int count = 0;
        for (int b = 0; b < 4; b++)
        {
            for (int a = 0; a < 4; a++)
            {
                int u = iu - 1 + a, v = iv - 1 + b;
                float share = wu[a] * wv[b];
                int type = TypeAt(u, v);
                int slot = kinds[..count].IndexOf(type);
                if (slot < 0)
                {
                    slot = count++;
                    kinds[slot] = type;
                    shares[slot] = 0f;
                    bestShare[slot] = -1f;
                }
                shares[slot] += share;
                if (share > bestShare[slot])
                {
                    bestShare[slot] = share;
                    bestU[slot] = u;
                    bestV[slot] = v;
                }
            }
        }

        float total = 0f;
        Span<float> sharp = stackalloc float[16];
        for (int i = 0; i < count; i++)
        {
            sharp[i] = Sharpen(shares[i]);
            total += sharp[i];
        }
        Vector4 sum = Vector4.Zero;
        for (int i = 0; i < count; i++)
        {
            float weight = total > 0.001f ? sharp[i] / total : shares[i];
            if (weight <= 0f)
                continue;
            sum += Cell(bestU[i], bestV[i], x, y, fu, fv, tu, tv, iu, iv) * weight;
        }

        if (sum.W < 0.999f)
        {
            // A sandy bank shows under the coast where the ground above is land.
            Vector4 bank = Bank(x, y);
            sum += bank * (1f - sum.W);
        }
        if (count > 1 && kinds[..count].IndexOf(0) >= 0)
            sum = Foam(sum, x, y);
        return sum.W > 0f ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Vector4.Zero;
    }

    /// <summary>
    /// Surf along the waterline: a broken white band on the sea side of the coast, where the land's
    /// share of the point (before sharpening) is a little under the half that draws the coast. Under a
    /// front coast the sea meets the foot of the sandy bank, so the band is measured from there too.
    /// </summary>
    Vector4 Foam(Vector4 sum, float x, float y)
    {
        float land = Math.Max(LandShare(x, y), LandShare(x, y + BankHeight));
        float band = 1f - (Math.Abs(land - 0.36f) / 0.1f);
        if (band <= 0f)
            return sum;
        // Broken into patches, so the surf reads as foam and not as a drawn outline.
        float patches = Math.Clamp((Noise.Value(x / 70f, y / 70f) * 1.4f) + 0.1f, 0.6f, 1f);
        float k = Math.Clamp(band * 1.6f, 0f, 1f) * patches * 0.9f;
        return (sum * (1f - k)) + (Premultiplied(_colors.Foam, 1f) * k);
    }

    /// <summary>How much of the point the cells that are not sea claim, before sharpening.</summary>
    float LandShare(float x, float y)
    {
        float fu = (x / _w) - (y / _h) - 0.5f, fv = (-x / _w) - (y / _h) - 0.5f;
        int iu = (int)MathF.Floor(fu), iv = (int)MathF.Floor(fv);
        Span<float> wu = stackalloc float[4];
        Span<float> wv = stackalloc float[4];
        Spline(fu - iu, wu);
        Spline(fv - iv, wv);
        float land = 0f;
        for (int b = 0; b < 4; b++)
        {
            for (int a = 0; a < 4; a++)
            {
                if (TypeAt(iu - 1 + a, iv - 1 + b) != 0)
                    land += wu[a] * wv[b];
            }
        }
        return land;
    }

    /// <summary>The ground's colour at a point relative to the grid (straight alpha; clear over open sea).</summary>
    public Color32 ColourAt(Vector2 point) => ToColor32(Shade(point.X, point.Y));

    static float Sharpen(float share)
    {
        // Symmetric about one half, so two kinds always share the point fully; narrow, because the
        // spline's shares already change slowly across a border.
        float k = Math.Clamp((share - 0.38f) / 0.24f, 0f, 1f);
        return k * k * (3f - (2f * k));
    }

    /// <summary>The cubic B-spline's weights of the cells at offsets −1 to 2 from a point <paramref name="t"/> past cell 0.</summary>
    static void Spline(float t, Span<float> w)
    {
        float t2 = t * t, t3 = t2 * t, s = 1f - t;
        w[0] = s * s * s / 6f;
        w[1] = ((3f * t3) - (6f * t2) + 4f) / 6f;
        w[2] = ((-3f * t3) + (3f * t2) + (3f * t) + 1f) / 6f;
        w[3] = t3 / 6f;
    }

    /// <summary>How much of the point is dry ground (neither sea nor water), with the same smooth borders.</summary>
    float LandCover(float x, float y)
    {
        float fu = (x / _w) - (y / _h) - 0.5f, fv = (-x / _w) - (y / _h) - 0.5f;
        int iu = (int)MathF.Floor(fu), iv = (int)MathF.Floor(fv);
        Span<float> wu = stackalloc float[4];
        Span<float> wv = stackalloc float[4];
        Spline(fu - iu, wu);
        Spline(fv - iv, wv);
        float land = 0f;
        for (int b = 0; b < 4; b++)
        {
            for (int a = 0; a < 4; a++)
            {
                int t = TypeAt(iu - 1 + a, iv - 1 + b);
                if (t != 0 && t != (int)DUNEnums.ElementType.Water)
                    land += wu[a] * wv[b];
            }
        }
        return Sharpen(land);
    }

    // How far the sandy bank reaches down under a front coast.
    const float BankHeight = 24f;

    Vector4 Bank(float x, float y)
    {
        // The bank is the ground's front face, a few units high, darker further down.
        for (int step = 1; step <= 4; step++)
        {
            float cover = LandCover(x, y + (step * BankHeight / 4f));
            if (cover > 0.02f)
                return Premultiplied(Palette.Darken(_colors.Bank, 0.08f * step), cover);
        }
        return Vector4.Zero;
    }

    // Shore distance and water depth, bilinear over the cells of one kind, so shallows shade smoothly.
    float Blend(int type, Func<int, int, float> value, int iu, int iv, float tu, float tv)
    {
        float sum = 0f, weight = 0f;
        for (int k = 0; k < 4; k++)
        {
            int u = iu + (k & 1), v = iv + (k >> 1);
            if (TypeAt(u, v) != type)
                continue;
            float w = ((k & 1) == 1 ? tu : 1f - tu) * ((k >> 1) == 1 ? tv : 1f - tv);
            sum += value(u, v) * w;
            weight += w;
        }
        return weight > 0f ? sum / weight : value(iu, iv);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Vector4 Cell(int u, int v, float x, float y, float fu, float fv, float tu, float tv, int iu, int iv)
    {
        int type = TypeAt(u, v);
        switch ((DUNEnums.ElementType)type)
        {
            case DUNEnums.ElementType.Grass:
                return Premultiplied(Mottled(_colors.GrassDark, _colors.Grass, _colors.GrassLight, x, y, 140f, 0.5f), 1f);
            case DUNEnums.ElementType.Beach:
                {
                    Color32 sand = Mottled(_colors.SandDark, _colors.Sand, _colors.SandLight, x, y, 90f, 0.35f);
                    return Premultiplied(Speckle(sand, x, y, 0.08f), 1f);
                }
            case DUNEnums.ElementType.Water:
                return Premultiplied(Water(x, y, Blend(type, DepthAt, iu, iv, tu, tv), opaque: true), 1f);
            case DUNEnums.ElementType.Desert:
                {
                    float dune = MathF.Sin(((x * 0.6f) + (y * 1.4f)) / 55f + (Noise.Value(x / 260f, y / 260f) * 6f));
                    Color32 sand = Color32.Lerp(_colors.Desert, dune > 0 ? _colors.SandLight : _colors.SandDark, MathF.Abs(dune) * 0.35f);
                    return Premultiplied(Speckle(sand, x, y, 0.06f), 1f);
                }
            case DUNEnums.ElementType.Forest:
                {
                    Color32 floor = Mottled(_colors.TreeDark, _colors.ForestFloor, _colors.Grass, x, y, 70f, 0.6f);
                    return Premultiplied(Speckle(floor, x, y, 0.1f), 1f);
                }
            case DUNEnums.ElementType.Soil:
                {
                    // Furrows run along u, four to a cell.
                    float furrow = 0.5f + (0.5f * MathF.Sin(fv * MathF.PI * 8f));
                    Color32 soil = Color32.Lerp(_colors.Soil, _colors.SoilDark, furrow * 0.55f);
                    return Premultiplied(Speckle(soil, x, y, 0.05f), 1f);
                }
            case DUNEnums.ElementType.Snow:
                return Premultiplied(Mottled(_colors.SnowShade, _colors.Snow, _colors.Snow, x, y, 160f, 0.55f), 1f);
            default:
                if (type == 0)
                {
                    // The sea: shallows near the ground, fading into the open sea of the backdrop.
                    float d = Blend(0, ShoreAt, iu, iv, tu, tv);
                    float alpha = Math.Clamp(1f - ((d - 0.6f) / ShoreReach), 0f, 1f);
                    return Premultiplied(Water(x, y, d + 1f, opaque: false), alpha * 0.85f);
                }
                return Premultiplied(_colors.Unknown, 1f);
        }
    }

    Color32 Water(float x, float y, float depth, bool opaque)
    {
        float t = Math.Clamp((depth - 0.5f) / 3f, 0f, 1f);
        Color32 water = t < 0.5f
            ? Color32.Lerp(_colors.WaterShallow, _colors.WaterTurquoise, t * 2f)
            : Color32.Lerp(_colors.WaterTurquoise, opaque ? _colors.Water : _colors.WaterDeep, (t - 0.5f) * 2f);
        float ripple = MathF.Sin(((x * 0.9f) + (y * 1.8f)) / 16f + (Noise.Value(x / 90f, y / 90f) * 7f));
        if (ripple > 0.92f)
            water = Color32.Lerp(water, _colors.Foam, (ripple - 0.92f) * 4f);
        return water;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color32 Mottled(Color32 dark, Color32 mid, Color32 light, float x, float y, float scale, float strength)
    {
        float n = (Noise.Value(x / scale, y / scale) * 0.7f) + (Noise.Value(x / (scale * 0.3f), y / (scale * 0.3f)) * 0.3f);
        float k = (n - 0.5f) * 2f * strength;
        return k < 0 ? Color32.Lerp(mid, dark, -k) : Color32.Lerp(mid, light, k);
    }

    static Color32 Speckle(Color32 c, float x, float y, float amount)
    {
        float n = Noise.Hash((int)MathF.Floor(x / 4f), (int)MathF.Floor(y / 4f));
        if (n > 0.9f)
            return Palette.Lighten(c, amount * 1.5f);
        if (n < 0.08f)
            return Palette.Darken(c, amount);
        return c;
    }

    static Vector4 Premultiplied(Color32 c, float alpha)
    {
        float a = alpha * (c.A / 255f);
        return new Vector4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }

    static Color32 ToColor32(Vector4 c) =>
        new((byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255));

    /// <summary>The palette's ground colours, looked up once.</summary>
    readonly struct GroundColors
    {
        public GroundColors(Palette p)
        {
            Grass = p["grass"];
            GrassLight = p["grass_light"];
            GrassDark = p["grass_dark"];
            Sand = p["sand"];
            SandLight = p["sand_light"];
            SandDark = p["sand_dark"];
            Desert = p["desert"];
            ForestFloor = p["forest_floor"];
            TreeDark = p["tree_dark"];
            Soil = p["soil"];
            SoilDark = p["soil_dark"];
            Snow = p["snow"];
            SnowShade = p["snow_shade"];
            WaterShallow = p["water_shallow"];
            WaterTurquoise = p["water_turquoise"];
            Water = p["water"];
            WaterDeep = p["water_deep"];
            Foam = p["foam"];
            Bank = p["sand_dark"];
            Unknown = p["wall_stone"];
        }

        public Color32 Grass { get; }
        public Color32 GrassLight { get; }
        public Color32 GrassDark { get; }
        public Color32 Sand { get; }
        public Color32 SandLight { get; }
        public Color32 SandDark { get; }
        public Color32 Desert { get; }
        public Color32 ForestFloor { get; }
        public Color32 TreeDark { get; }
        public Color32 Soil { get; }
        public Color32 SoilDark { get; }
        public Color32 Snow { get; }
        public Color32 SnowShade { get; }
        public Color32 WaterShallow { get; }
        public Color32 WaterTurquoise { get; }
        public Color32 Water { get; }
        public Color32 WaterDeep { get; }
        public Color32 Foam { get; }
        public Color32 Bank { get; }
        public Color32 Unknown { get; }
    }
}
