using System.Numerics;
using DUN;
using Stage;
using Stage.Drawing;

/// <summary>
/// The art of every catalogue template, drawn from its line: the footprint, the colour, the shape and
/// the storeys. The kind shows at a glance: houses have pitched terracotta roofs and an orange door,
/// shops a striped awning in the commercial blue, community buildings a red flag and the look of what
/// they are for (a fire station's red brick and engine bays, a hospital's cross and helipad), ports a pier
/// in their island's materials, unlock buildings a golden beacon, and ad buildings a golden star;
/// decorations and scenery lie low on grass.
/// </summary>
public static partial class BuildingCatalogueArt
{
    const float Cell = 100f;

    static readonly ArtCache<Sprite> _sprites = new();

    /// <summary>The template's sprite, drawn on first use.</summary>
    public static Sprite SpriteOf(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return _sprites.Get(entry.Name, _ => Draw(entry, 0));
    }

    /// <summary>
    /// The template's sprite for a building level: upgraded buildings look grander, in three steps so
    /// that a town of upgraded houses paints only a few pictures per template.
    /// </summary>
    public static Sprite SpriteOf(CatalogueEntry entry, int level)
    {
        ArgumentNullException.ThrowIfNull(entry);
        int grade = GradeOf(level);
        if (grade == 0 || !HasGrades(entry))
            return SpriteOf(entry);
        return _sprites.Get(entry.Name + "@" + grade, _ => Draw(entry, grade));
    }

    /// <summary>The look step of a level: 0 for levels 0 and 1, 1 up to level 4, 2 above.</summary>
    public static int GradeOf(int level) => level < 2 ? 0 : level < 5 ? 1 : 2;

    /// <summary>Whether the template's picture changes with its level (buildings do; decorations, scenery and piers do not).</summary>
    public static bool HasGrades(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return !entry.IsScenery && entry.Kind != "deco" && entry.Shape is "flat" or "gabled" or "hipped" or "domed" or "tower";
    }

    /// <summary>The 16 pieces of a joining kind: each is the kind's look, denser as more of its sides join.</summary>
    public static Sprite?[] JoiningSprites(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var pieces = new Sprite?[16];
        for (int i = 0; i < pieces.Length; i++)
            pieces[i] = Draw(entry with { Name = entry.Name + "_" + i }, i);
        return pieces;
    }

    static Sprite Draw(CatalogueEntry e, int variant)
    {
        Palette p = DUN.GameArt.Palette;
        Color32 colour = p[e.Colour];
        return e.Shape switch
        {
            "tree" or "pine" or "palm" or "rock" or "bush" or "cactus" or "forest" or "cypress" or "fruit" or "flowers" or "topiary"
                or "haystack" or "mushroom" or "stump" => DrawNature(e, colour, p, variant),
            "bed" or "bench" or "hedge" or "fountain" or "statue" or "park" or "pond" or "gazebo" or "umbrella" => DrawDecoration(e, colour, p),
            "pier" => DrawPort(e, colour, p),
            _ => DrawBuilding(e, colour, p, variant),
        };
    }

    static (Canvas Canvas, Vector2 Bottom) Start(int su, int sv, float height)
    {
        int width = (int)((su + sv) * Cell / 2f) + 20;
        int tall = (int)(((su + sv) * Cell / 4f) + height) + 30;
        var canvas = new Canvas(width, tall);
        return (canvas, new Vector2((su * Cell / 2f) + 10f, tall - 8f));
    }

    static IsoBox Inset(Vector2 bottom, float su, float sv, float inset, float height)
    {
        Vector2 front = bottom + new Vector2((sv - su) * Cell * 0.5f * inset, -(su + sv) * Cell * 0.25f * inset);
        return new IsoBox(front, su * (1f - (2f * inset)), sv * (1f - (2f * inset)), Cell, height);
    }

    static void Flag(Canvas canvas, Vector2 foot, Color32 colour, Palette p)
    {
        Vector2 head = foot - new Vector2(0f, 26f);
        canvas.Stroke([foot, head], 2f, p["metal"], closed: false);
        canvas.FillPolygon([head, head + new Vector2(16f, 5f), head + new Vector2(0f, 10f)], colour);
    }

    static void Star(Canvas canvas, Vector2 centre, float r, Color32 colour, Palette p)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = (MathF.PI * i / 5f) - (MathF.PI / 2f);
            float radius = i % 2 == 0 ? r : r * 0.45f;
            points[i] = centre + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
        canvas.FillPolygon(points, colour);
        canvas.Stroke(points, 1.2f, p["outline"]);
    }

    /// <summary>
    /// A harbour: a quay over shallow water with a shed and a cargo crane. Each island builds its quay and
    /// shed of its own materials (timber, stone, ice, marble ...), so no two ports look alike.
    /// </summary>
    static Sprite DrawPort(CatalogueEntry e, Color32 wood, Palette p)
    {
        int su = e.SizeU, sv = e.SizeV;
        (string quay, string walls, string roof) = e.Island switch
        {
            Island.Mediterranean => ("wall_white", "wall_white", "roof_terracotta"),
            Island.Snow => ("snow_shade", "roof_slate", "snow"),
            Island.Forest => ("soil_dark", "tree_dark", "wood"),
            Island.Farmer => ("soil_dark", "residential", "roof_terracotta_dark"),
            Island.Archipelago => ("sand_light", "flower_yellow", "roof_green"),
            Island.Luxury => ("wall_stone", "flower_purple", "gold"),
            Island.Organic => ("grass_dark", "decoration_accent", "roof_green"),
            Island.Desert => ("sand_dark", "roof_terracotta", "desert"),
            _ => ("", "commercial", "roof_slate"),
        };
        Color32 deckColour = quay.Length == 0 ? wood : p[quay];
        (Canvas canvas, Vector2 bottom) = Start(su, sv, 90f);
        var deck = new IsoBox(bottom, su, sv, Cell, 0f);
        canvas.FillPolygon(deck.Footprint, p["water_shallow"]);
        IsoBox planks = Inset(bottom, su, sv, 0.1f, 8f);
        IsoPainter.Box(canvas, planks, deckColour);
        for (float t = 0.1f; t < 1f; t += 0.12f)
            canvas.Stroke([Vector2.Lerp(planks.LeftUp, planks.BottomUp, t), Vector2.Lerp(planks.TopUp, planks.RightUp, t)], 1f, Palette.Darken(deckColour, 0.3f), closed: false);
        IsoBox shed = Inset(planks.BottomUp - new Vector2(0f, -2f), su * 0.55f, sv * 0.55f, 0f, 38f);
        IsoPainter.Box(canvas, shed, p[walls]);
        IsoPainter.Outline(canvas, IsoPainter.Silhouette(shed), p["outline"], 1.2f);
        IsoPainter.Roof(canvas, shed, RoofStyle.Gabled, p[roof], 18f, p[walls]);
        // A crane arm for the cargo.
        Vector2 mast = planks.TopUp + new Vector2(0f, 4f);
        canvas.Stroke([mast, mast - new Vector2(0f, 60f), mast - new Vector2(40f, 52f)], 3f, p["gold"], closed: false);
        return ToSprite(e.Name, canvas, bottom);
    }

    static Sprite DrawNature(CatalogueEntry e, Color32 colour, Palette p, int variant)
    {
        (Canvas canvas, Vector2 bottom) = Start(1, 1, 100f);
        Vector2 foot = bottom - new Vector2(0f, Cell * 0.25f);
        switch (e.Shape)
        {
            case "pine":
                {
                    // A snowy pine is a dark pine under snow: the snow lies on the lit upper left of each tier.
                    // A fir in deep snow (the colour "snow") is slimmer, four-tiered and white on every tier.
                    bool snowy = e.Colour.StartsWith("snow", StringComparison.Ordinal);
                    bool deep = e.Colour == "snow";
                    Color32 needles = snowy ? p["tree_dark"] : colour;
                    canvas.FillRect(foot.X - 3f, foot.Y - 16f, 6f, 16f, p["wood"]);
                    int tiers = deep ? 4 : 3;
                    for (int i = 0; i < tiers; i++)
                    {
                        float y = foot.Y - 14f - (i * (deep ? 15f : 18f)), w = (deep ? 19f : 24f) - (i * (deep ? 3.5f : 5f));
                        var left = new Vector2(foot.X - w, y);
                        var apex = new Vector2(foot.X, y - 30f);
                        var right = new Vector2(foot.X + w, y);
                        canvas.FillPolygon([left, apex, right], i == tiers - 1 ? Palette.Lighten(needles, 0.15f) : needles);
                        // The shaded right half of the tier.
                        canvas.FillPolygon([apex, right, new Vector2(foot.X + 2f, y)], Palette.Darken(needles, 0.2f));
                        if (deep)
                            canvas.FillPolygon([left + new Vector2(1f, -1f), apex, right - new Vector2(2f, 3f), new Vector2(foot.X + (w * 0.3f), y - 7f), new Vector2(foot.X - (w * 0.3f), y - 5f)], p["snow"]);
                        else if (snowy)
                            canvas.FillPolygon([left + new Vector2(3f, -2f), apex, new Vector2(foot.X + (w * 0.35f), y - 12f), new Vector2(foot.X - (w * 0.2f), y - 6f)], p["snow"]);
                    }
                    break;
                }
            case "palm":
                {
                    // A trunk that leans and bends, ringed in segments, under a crown of drooping fronds.
                    var trunk = new Vector2[7];
                    for (int k = 0; k < trunk.Length; k++)
                    {
                        float t = k / (float)(trunk.Length - 1);
                        trunk[k] = foot + new Vector2(10f * t * t, -66f * t);
                    }
                    canvas.Stroke(trunk, 6f, Palette.Darken(p["wood"], 0.1f), closed: false);
                    canvas.Stroke(trunk, 3f, Palette.Lighten(p["wood"], 0.15f), closed: false);
                    for (int k = 1; k < trunk.Length - 1; k++)
                        canvas.Stroke([trunk[k] + new Vector2(-3f, 0f), trunk[k] + new Vector2(3f, 1f)], 1f, Palette.Darken(p["wood"], 0.35f), closed: false);
                    Vector2 crown = trunk[^1];
                    for (int i = 0; i < 7; i++)
                    {
                        float angle = MathF.PI * (-0.05f + (i * 0.185f));
                        float reach = i is 0 or 6 ? 27f : 34f;
                        Vector2 tip = crown + new Vector2(-MathF.Cos(angle) * reach, (-MathF.Sin(angle) * 12f) + 12f);
                        Vector2 mid = Vector2.Lerp(crown, tip, 0.5f) - new Vector2(0f, 7f);
                        Vector2 normal = Vector2.Normalize(new Vector2(-(tip.Y - crown.Y), tip.X - crown.X)) * 6.5f;
                        Color32 frond = i % 2 == 0 ? colour : Palette.Darken(colour, 0.18f);
                        canvas.FillPolygon([crown, mid + normal, tip, mid - normal], frond);
                    }
                    canvas.FillEllipse(crown + new Vector2(1f, 3f), 3f, 2.5f, p["soil_dark"]);
                    break;
                }
            case "rock":
                canvas.FillPolygon([foot + new Vector2(-24f, 0f), foot + new Vector2(-16f, -22f), foot + new Vector2(4f, -30f), foot + new Vector2(22f, -14f), foot + new Vector2(24f, 0f)], colour);
                canvas.FillPolygon([foot + new Vector2(-16f, -22f), foot + new Vector2(4f, -30f), foot + new Vector2(2f, -12f)], Palette.Lighten(colour, 0.2f));
                canvas.Stroke([foot + new Vector2(-24f, 0f), foot + new Vector2(-16f, -22f), foot + new Vector2(4f, -30f), foot + new Vector2(22f, -14f), foot + new Vector2(24f, 0f)], 1.2f, p["outline"]);
                break;
            case "bush":
                {
                    // A snowy bush is a dark one under snow; a bush of a flower colour is a green one in berries.
                    bool snowy = e.Colour.StartsWith("snow", StringComparison.Ordinal);
                    bool berries = e.Colour.StartsWith("flower", StringComparison.Ordinal);
                    Color32 leaves = snowy ? p["tree_dark"] : berries ? p["tree_green"] : colour;
                    canvas.FillEllipse(foot - new Vector2(8f, 10f), 14f, 11f, Palette.Darken(leaves, 0.1f));
                    canvas.FillEllipse(foot - new Vector2(-8f, 12f), 13f, 12f, leaves);
                    canvas.FillEllipse(foot - new Vector2(0f, 20f), 12f, 10f, Palette.Lighten(leaves, 0.15f));
                    if (snowy)
                    {
                        // Snow lies thick on the top and the lit left of the bush.
                        canvas.FillEllipse(foot - new Vector2(1f, 25f), 12f, 6f, p["snow"]);
                        canvas.FillEllipse(foot - new Vector2(11f, 16f), 9f, 5f, p["snow"]);
                        canvas.FillEllipse(foot - new Vector2(-9f, 18f), 8f, 4f, p["snow_shade"]);
                    }
                    if (berries)
                    {
                        for (int i = 0; i < 8; i++)
                            canvas.FillEllipse(foot - new Vector2(0f, 15f) + Spread(i, 8, 15f, 9f), 2.2f, 2.2f, colour);
                    }
                    break;
                }
            case "cypress":
                canvas.FillRect(foot.X - 2.5f, foot.Y - 10f, 5f, 10f, p["wood"]);
                canvas.FillPolygon([foot + new Vector2(-9f, -8f), foot + new Vector2(-7f, -48f), foot + new Vector2(0f, -78f), foot + new Vector2(7f, -48f), foot + new Vector2(9f, -8f)], colour);
                canvas.FillPolygon([foot + new Vector2(0f, -78f), foot + new Vector2(7f, -48f), foot + new Vector2(9f, -8f), foot + new Vector2(1f, -8f)], Palette.Darken(colour, 0.2f));
                canvas.Stroke([foot + new Vector2(-4f, -20f), foot + new Vector2(-3f, -55f)], 1.2f, Palette.Lighten(colour, 0.2f), closed: false);
                break;
            case "fruit":
                // A fruit tree: a round green crown hung with fruit of the entry's colour.
                canvas.FillRect(foot.X - 3.5f, foot.Y - 26f, 7f, 26f, p["wood"]);
                canvas.FillEllipse(foot - new Vector2(0f, 46f), 25f, 24f, Palette.Darken(p["tree_green"], 0.12f));
                canvas.FillEllipse(foot - new Vector2(4f, 50f), 21f, 20f, p["tree_green"]);
                canvas.FillEllipse(foot - new Vector2(10f, 58f), 8f, 7f, Palette.Lighten(p["tree_green"], 0.25f));
                for (int i = 0; i < 9; i++)
                {
                    Vector2 at = foot - new Vector2(2f, 48f) + Spread(i, 9, 17f, 15f);
                    canvas.FillEllipse(at, 3.2f, 3.2f, colour);
                    canvas.FillEllipse(at - new Vector2(1f, 1f), 1.2f, 1.2f, Palette.Lighten(colour, 0.5f));
                }
                break;
            case "flowers":
                {
                    // A patch of flowers: green stalks and blossoms of the entry's colour with a few of another;
                    // the name lays the patch out, so patches of one colour on two islands differ.
                    int seed = e.Name.Sum(c => c);
                    Color32 other = (seed % 3) switch { 0 => p["white"], 1 => p["flower_yellow"], _ => p["flower_red"] };
                    float tall = 6f + (seed % 4);
                    canvas.FillEllipse(foot - new Vector2(0f, 2f), 24f, 9f, p["grass_dark"].WithAlpha(200));
                    for (int i = 0; i < 14; i++)
                    {
                        Vector2 at = foot + new Vector2((((i * 31) + seed) % 40) - 20f, -(((i * 13) + seed) % 12));
                        canvas.Stroke([at, at - new Vector2(0f, tall)], 1.2f, p["tree_green"], closed: false);
                        canvas.FillEllipse(at - new Vector2(0f, tall + 1f), 2.8f, 2.4f, i % 4 == 3 ? other : colour);
                        canvas.FillEllipse(at - new Vector2(0f, tall + 1f), 1f, 1f, p["flower_yellow"]);
                    }
                    break;
                }
            case "topiary":
                // A trimmed box tree in a pot: three balls on a stem.
                canvas.FillPolygon([foot + new Vector2(-8f, 0f), foot + new Vector2(-10f, -12f), foot + new Vector2(10f, -12f), foot + new Vector2(8f, 0f)], p["roof_terracotta"]);
                canvas.FillRect(foot.X - 1.5f, foot.Y - 52f, 3f, 42f, p["wood"]);
                foreach ((float y, float r) in new[] { (20f, 11f), (37f, 9f), (52f, 7f) })
                {
                    canvas.FillEllipse(foot - new Vector2(0f, y), r, r * 0.95f, Palette.Darken(colour, 0.1f));
                    canvas.FillEllipse(foot - new Vector2(2f, y + 2f), r * 0.8f, r * 0.75f, colour);
                    canvas.FillEllipse(foot - new Vector2(4f, y + 4f), r * 0.3f, r * 0.28f, Palette.Lighten(colour, 0.3f));
                }
                break;
            case "haystack":
                canvas.FillEllipse(foot - new Vector2(0f, 12f), 22f, 14f, Palette.Darken(colour, 0.15f));
                canvas.FillEllipse(foot - new Vector2(2f, 16f), 19f, 13f, colour);
                canvas.FillEllipse(foot - new Vector2(6f, 22f), 8f, 5f, Palette.Lighten(colour, 0.25f));
                for (int i = 0; i < 6; i++)
                    canvas.Stroke([foot + new Vector2(-16f + (i * 6f), -6f), foot + new Vector2(-14f + (i * 6f), -22f)], 1f, Palette.Darken(colour, 0.25f), closed: false);
                break;
            case "mushroom":
                foreach ((float x, float y, float r) in new[] { (-8f, 0f, 9f), (7f, 3f, 6f), (-1f, 6f, 4.5f) })
                {
                    Vector2 at = foot + new Vector2(x, y);
                    canvas.FillRect(at.X - (r * 0.3f), at.Y - (r * 1.4f), r * 0.6f, r * 1.4f, p["cream"]);
                    canvas.FillEllipse(at - new Vector2(0f, r * 1.5f), r, r * 0.6f, colour);
                    canvas.FillEllipse(at - new Vector2(r * 0.3f, r * 1.7f), r * 0.18f, r * 0.14f, p["white"]);
                    canvas.FillEllipse(at - new Vector2(-r * 0.35f, r * 1.5f), r * 0.14f, r * 0.12f, p["white"]);
                }
                break;
            case "stump":
                canvas.FillEllipse(foot - new Vector2(0f, 2f), 13f, 6f, Palette.Darken(colour, 0.25f));
                canvas.FillRect(foot.X - 12f, foot.Y - 16f, 24f, 14f, colour);
                canvas.FillRect(foot.X + 2f, foot.Y - 16f, 10f, 14f, Palette.Darken(colour, 0.18f));
                canvas.FillEllipse(foot - new Vector2(0f, 16f), 12f, 5.5f, p["wall_cream"]);
                canvas.Stroke(Canvas.Ellipse(foot - new Vector2(0f, 16f), 7f, 3f), 1f, p["wood"]);
                canvas.FillEllipse(foot + new Vector2(-14f, -3f), 5f, 3f, p["grass_dark"]);
                break;
            case "cactus":
                canvas.FillRect(foot.X - 5f, foot.Y - 50f, 10f, 50f, colour);
                canvas.FillRect(foot.X - 18f, foot.Y - 36f, 13f, 6f, colour);
                canvas.FillRect(foot.X - 18f, foot.Y - 48f, 6f, 14f, colour);
                canvas.FillRect(foot.X + 5f, foot.Y - 28f, 12f, 6f, colour);
                canvas.FillRect(foot.X + 11f, foot.Y - 40f, 6f, 14f, colour);
                break;
            case "forest":
                // A joining piece: more trees the more of its sides join its neighbours.
                int trees = 1 + BitCount(variant);
                for (int i = 0; i < trees; i++)
                {
                    Vector2 at = foot + new Vector2(((i * 17) % 30) - 15f, ((i * 11) % 12) - 6f);
                    canvas.FillRect(at.X - 2f, at.Y - 12f, 4f, 12f, p["wood"]);
                    canvas.FillPolygon([at + new Vector2(-14f, -10f), at + new Vector2(0f, -50f), at + new Vector2(14f, -10f)], i % 2 == 0 ? colour : p["tree_green"]);
                }
                break;
            default:
                canvas.FillRect(foot.X - 4f, foot.Y - 28f, 8f, 28f, p["wood"]);
                canvas.FillEllipse(foot - new Vector2(0f, 50f), 26f, 28f, Palette.Darken(colour, 0.15f));
                canvas.FillEllipse(foot - new Vector2(4f, 54f), 22f, 23f, colour);
                canvas.FillEllipse(foot - new Vector2(10f, 62f), 9f, 8f, Palette.Lighten(colour, 0.25f));
                break;
        }
        // The shadow lies on the island's shadow layer, so the trees of a grove darken the ground once.
        Sprite sprite = ToSprite(e.Name, canvas, bottom);
        ShadowCasts.Set(sprite, Canvas.Ellipse(foot + new Vector2(4f, 1f), 22f, 10f, 16), bottom, 9f, 4f, 80);
        return sprite;
    }

    /// <summary>The <paramref name="i"/>th of <paramref name="n"/> points spread evenly over an ellipse (a sunflower's spiral), so dots never line up.</summary>
    static Vector2 Spread(int i, int n, float rx, float ry)
    {
        float r = MathF.Sqrt((i + 0.5f) / n), angle = i * 2.39996f;
        return new Vector2(MathF.Cos(angle) * r * rx, MathF.Sin(angle) * r * ry);
    }

    static int BitCount(int n) => System.Numerics.BitOperations.PopCount((uint)n);

    static Sprite ToSprite(string name, Canvas canvas, Vector2 frontCorner)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        // The canvas is drawn with room to spare above; the sprite ends just above the painted top, so
        // the signs set on its bounds stand on the roof and the tap shape is as tall as the picture.
        int height = canvas.Height - Math.Max(0, TopRow(canvas) - 2);
        // The canvas is y-down; a sprite's pivot counts from its lower-left corner.
        var pivot = new Vector2(frontCorner.X / canvas.Width, (canvas.Height - frontCorner.Y) / height);
        return new Sprite(texture, new Rect(0, 0, canvas.Width, height), pivot, 1f, name);
    }

    static int TopRow(Canvas canvas)
    {
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                if (canvas.GetPixel(x, y).A > 8)
                    return y;
            }
        }
        return 0;
    }
}
