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
            "tree" or "pine" or "palm" or "rock" or "bush" or "cactus" or "forest" => DrawNature(e, colour, p, variant),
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

    static Sprite DrawDecoration(CatalogueEntry e, Color32 colour, Palette p)
    {
        int su = e.SizeU, sv = e.SizeV;
        (Canvas canvas, Vector2 bottom) = Start(su, sv, 70f);
        var ground = new IsoBox(bottom, su, sv, Cell, 0f);
        IsoBox lawn = Inset(bottom, su, sv, 0.04f, 0f);
        canvas.FillPolygon(ground.Footprint, Palette.Lighten(p["decoration"], 0.4f));
        canvas.FillPolygon(lawn.Footprint, p["grass_light"]);
        Vector2 centre = (lawn.Bottom + lawn.Top) * 0.5f;
        float scale = Math.Min(su, sv);
        int seed = e.Name.Sum(c => c);
        switch (e.Shape)
        {
            case "bed":
                // A raised bed of dark soil packed with flowers, so it reads as a bed and not as lawn.
                IsoPainter.Box(canvas, Inset(bottom, su, sv, 0.18f, 6f), p["soil_dark"], p["soil"]);
                for (int i = 0; i < 16; i++)
                {
                    Vector2 at = centre + new Vector2(((i * 37) % 44) - 22f, ((i * 23) % 18) - 15f);
                    canvas.FillEllipse(at, 4.5f, 3.5f, i % 3 == 2 ? p["flower_yellow"] : colour);
                    canvas.FillEllipse(at - new Vector2(0f, 0.5f), 1.5f, 1.2f, p["white"]);
                }
                break;
            case "bench":
                // A bench on a paved square beside a street lamp.
                canvas.FillPolygon(Inset(bottom, su, sv, 0.12f, 0f).Footprint, p["walkway"]);
                canvas.FillRect(centre.X - 18f, centre.Y - 14f, 36f, 6f, colour);
                canvas.FillRect(centre.X - 18f, centre.Y - 22f, 36f, 5f, Palette.Darken(colour, 0.2f));
                canvas.FillRect(centre.X - 16f, centre.Y - 8f, 3f, 8f, p["metal"]);
                canvas.FillRect(centre.X + 13f, centre.Y - 8f, 3f, 8f, p["metal"]);
                canvas.FillRect(centre.X + 24f, centre.Y - 46f, 3f, 46f, p["road_dark"]);
                canvas.FillEllipse(centre + new Vector2(25.5f, -48f), 6f, 5f, p["window_lit"]);
                break;
            case "hedge":
                IsoPainter.Box(canvas, Inset(bottom, su, sv, 0.15f, 22f), colour);
                break;
            case "fountain" or "pond":
                canvas.FillEllipse(centre, 30f * scale, 14f * scale, p["wall_stone"]);
                canvas.FillEllipse(centre, 25f * scale, 11f * scale, colour);
                if (e.Shape == "fountain")
                {
                    canvas.FillRect(centre.X - 3f, centre.Y - (26f * scale), 6f, 26f * scale, p["wall_stone"]);
                    canvas.FillEllipse(centre - new Vector2(0f, 30f * scale), 8f * scale, 6f * scale, p["foam"]);
                }
                break;
            case "statue" when e.Name.Contains("monument", StringComparison.Ordinal):
                {
                    // An obelisk on a stepped base, its tip gilded.
                    IsoPainter.Box(canvas, Inset(bottom, su, sv, 0.2f, 8f), p["wall_stone"]);
                    IsoPainter.Box(canvas, Inset(bottom, su, sv, 0.3f, 16f), Palette.Lighten(p["wall_stone"], 0.1f));
                    float foot = centre.Y - 16f, w = 9f * scale, tall = 70f * scale;
                    canvas.FillPolygon([new Vector2(centre.X - w, foot), new Vector2(centre.X - (w * 0.6f), foot - tall), new Vector2(centre.X + (w * 0.6f), foot - tall), new Vector2(centre.X + w, foot)], p["white"]);
                    canvas.FillPolygon([new Vector2(centre.X, foot), new Vector2(centre.X, foot - tall), new Vector2(centre.X + (w * 0.6f), foot - tall), new Vector2(centre.X + w, foot)], p["wall_stone"]);
                    canvas.FillPolygon([new Vector2(centre.X - (w * 0.6f), foot - tall), new Vector2(centre.X, foot - tall - (w * 1.2f)), new Vector2(centre.X + (w * 0.6f), foot - tall)], colour);
                    break;
                }
            case "statue":
                {
                    // A figure on a plinth; a golden one stands taller and holds a star aloft.
                    bool golden = e.Name.Contains("golden", StringComparison.Ordinal);
                    float plinth = golden ? 24f : 14f;
                    IsoPainter.Box(canvas, Inset(bottom, su, sv, 0.3f, plinth), p["wall_stone"], golden ? colour : null);
                    Vector2 body = centre - new Vector2(0f, plinth - 14f);
                    canvas.FillEllipse(body - new Vector2(0f, 40f * scale), 7f * scale, 9f * scale, colour);
                    canvas.FillRect(body.X - (6f * scale), body.Y - (32f * scale), 12f * scale, 20f * scale, colour);
                    if (golden)
                    {
                        canvas.Stroke([body - new Vector2(-5f, 30f), body - new Vector2(-14f, 52f)], 3f, colour, closed: false);
                        Star(canvas, body - new Vector2(-15f, 58f), 8f, colour, p);
                    }
                    break;
                }
            case "gazebo":
                IsoBox floor = Inset(bottom, su, sv, 0.15f, 34f);
                foreach (Vector2 corner in new[] { floor.Left, floor.Bottom, floor.Right })
                    canvas.Stroke([corner, corner - new Vector2(0f, 34f)], 2.5f, colour, closed: false);
                IsoPainter.Roof(canvas, floor, RoofStyle.Hipped, p["roof_green"], 18f);
                break;
            case "umbrella":
                canvas.FillRect(centre.X - 1.5f, centre.Y - 34f, 3f, 34f, p["metal"]);
                canvas.FillPolygon([centre - new Vector2(26f, 28f), centre - new Vector2(0f, 44f), centre - new Vector2(-26f, 28f)], colour);
                canvas.FillRect(centre.X + 6f, centre.Y - 6f, 22f, 6f, p["white"]);
                break;
            default:
                // A park: paths, trees and flowers, placed from the name so that parks differ.
                canvas.Stroke([lawn.Left, lawn.Right], 5f, p["walkway"], closed: false);
                for (int i = 0; i < (int)(3 * scale * scale); i++)
                {
                    float t = ((seed * (i + 3)) % 97) / 97f, s = ((seed * (i + 7)) % 89) / 89f;
                    Vector2 at = Vector2.Lerp(Vector2.Lerp(lawn.Left, lawn.Bottom, t), Vector2.Lerp(lawn.Top, lawn.Right, t), s);
                    canvas.FillRect(at.X - 2f, at.Y - 14f, 4f, 14f, p["wood"]);
                    canvas.FillEllipse(at - new Vector2(0f, 22f), 12f, 11f, i % 2 == 0 ? p["tree_green"] : colour);
                }
                break;
        }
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
                    bool snowy = e.Colour.StartsWith("snow", StringComparison.Ordinal);
                    Color32 needles = snowy ? p["tree_dark"] : colour;
                    canvas.FillRect(foot.X - 3f, foot.Y - 16f, 6f, 16f, p["wood"]);
                    for (int i = 0; i < 3; i++)
                    {
                        float y = foot.Y - 14f - (i * 18f), w = 24f - (i * 5f);
                        var left = new Vector2(foot.X - w, y);
                        var apex = new Vector2(foot.X, y - 30f);
                        var right = new Vector2(foot.X + w, y);
                        canvas.FillPolygon([left, apex, right], i == 2 ? Palette.Lighten(needles, 0.15f) : needles);
                        // The shaded right half of the tier.
                        canvas.FillPolygon([apex, right, new Vector2(foot.X + 2f, y)], Palette.Darken(needles, 0.2f));
                        if (snowy)
                            canvas.FillPolygon([left + new Vector2(3f, -2f), apex, new Vector2(foot.X + (w * 0.35f), y - 12f), new Vector2(foot.X - (w * 0.2f), y - 6f)], p["snow"]);
                    }
                    break;
                }
            case "palm":
                canvas.Stroke([foot, foot + new Vector2(6f, -60f)], 5f, p["wood"], closed: false);
                for (int i = 0; i < 5; i++)
                {
                    float angle = MathF.PI * (0.1f + (i * 0.2f));
                    Vector2 tip = foot + new Vector2(6f, -60f) + new Vector2(-MathF.Cos(angle) * 30f, -MathF.Sin(angle) * 14f + 10f);
                    canvas.Stroke([foot + new Vector2(6f, -60f), tip], 5f, colour, closed: false);
                }
                break;
            case "rock":
                canvas.FillPolygon([foot + new Vector2(-24f, 0f), foot + new Vector2(-16f, -22f), foot + new Vector2(4f, -30f), foot + new Vector2(22f, -14f), foot + new Vector2(24f, 0f)], colour);
                canvas.FillPolygon([foot + new Vector2(-16f, -22f), foot + new Vector2(4f, -30f), foot + new Vector2(2f, -12f)], Palette.Lighten(colour, 0.2f));
                canvas.Stroke([foot + new Vector2(-24f, 0f), foot + new Vector2(-16f, -22f), foot + new Vector2(4f, -30f), foot + new Vector2(22f, -14f), foot + new Vector2(24f, 0f)], 1.2f, p["outline"]);
                break;
            case "bush":
                canvas.FillEllipse(foot - new Vector2(8f, 10f), 14f, 11f, colour);
                canvas.FillEllipse(foot - new Vector2(-8f, 12f), 13f, 12f, Palette.Lighten(colour, 0.1f));
                canvas.FillEllipse(foot - new Vector2(0f, 20f), 12f, 10f, Palette.Lighten(colour, 0.2f));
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
