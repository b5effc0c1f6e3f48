using System.Numerics;
using Stage;
using Stage.Drawing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The pictures of a building's life, drawn with the art toolkit: construction sites for every square
/// footprint up to 4×4, the signs above buildings (upgrading, demolition, missing road, activation, the
/// level badges, the profit to collect in its four stages, a shop without staff, the port's gold catch, a
/// video on offer, an affordable upgrade, a building being placed) and the bulldozer mark of the
/// demolition queue. Each is a template whose name is fixed here, so saved icons and scenes find them
/// again; <see cref="Dress"/> gives every building of the game the ones its kind shows.
/// </summary>
public static class BuildingArt
{
    public const string DemolishIcon = "DemolishIcon";
    public const string UpgradingIcon = "UpgradingIcon";
    public const string MissingRoadIcon = "MissingRoadIcon";
    public const string ActivateHintIcon = "ActivateHintIcon";
    public const string BulldozerMark = "BulldozerMark";
    public const string ProfitIcon = "ProfitIcon";
    public const string NoEmployeesIcon = "NoEmployeesIcon";
    public const string PortGoldIcon = "PortGoldIcon";
    public const string VideoIcon = "VideoIcon";
    public const string UpgradeSign = "UpgradeSign";
    public const string MovingArrowIcon = "MovingArrowIcon";
    public const int LevelIconCount = 11;

    /// <summary>The stages of the profit icon: one per quarter of the profit cycle from the first on.</summary>
    public const int ProfitStages = 4;
    public const int LargestSite = 4;

    const float Cell = 100f;

    static readonly ArtCache<Sprite> _sprites = new();

    /// <summary>The construction site template for a footprint.</summary>
    public static string ConstructionSite(int sizeU, int sizeV) => "ConstructionSite" + sizeU + "x" + sizeV;

    /// <summary>The badge template for a level; the badge shows the level as the building's texts count it.</summary>
    public static string LevelIcon(int level) => "LevelIcon" + level;

    /// <summary>The picture of a profit stage (0 to 3), green when every job is filled, red otherwise.</summary>
    public static string ProfitStage(int stage, bool maxed) => ProfitIcon + (maxed ? "Green" : "Red") + stage;

    /// <summary>The tap signs: each carries a collider, so that a tap on it is its own and not the building's.</summary>
    static readonly string[] TappedSigns = [ProfitIcon, NoEmployeesIcon, PortGoldIcon, VideoIcon];

    /// <summary>Every template name drawn here.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            yield return DemolishIcon;
            yield return UpgradingIcon;
            yield return MissingRoadIcon;
            yield return ActivateHintIcon;
            yield return BulldozerMark;
            yield return ProfitIcon;
            yield return NoEmployeesIcon;
            yield return PortGoldIcon;
            yield return VideoIcon;
            yield return UpgradeSign;
            yield return MovingArrowIcon;
            for (int level = 0; level < LevelIconCount; level++)
                yield return LevelIcon(level);
            for (int u = 1; u <= LargestSite; u++)
            {
                for (int v = 1; v <= LargestSite; v++)
                    yield return ConstructionSite(u, v);
            }
        }
    }

    /// <summary>Registers the templates with the engine once, with the vehicles the port and the unlock buildings send out.</summary>
    public static void Register()
    {
        Templates.RegisterOnce(Names, Build);
        VehicleTemplates.Register();
    }

    /// <summary>
    /// Gives the building every sign and vehicle its kind shows, from prototypes made under
    /// <paramref name="holder"/> (an inactive object, so they are never drawn themselves): the site and
    /// signs of every building; the upgrade sign and the moving arrow of a game building; the profit and
    /// no-staff signs of a shop; the port's gold catch and boat; the video sign of an ad building; the
    /// vehicle and its way of an unlock building. A footprint larger than the sites drawn gets the largest one.
    /// </summary>
    public static void Dress(Building building, Transform holder)
    {
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(holder);
        Register();
        GridTile? tile = building.tile ?? building.GetComponent<GridTile>();
        int su = Math.Clamp(tile?.gridSizeU ?? 1, 1, LargestSite), sv = Math.Clamp(tile?.gridSizeV ?? 1, 1, LargestSite);
        building.constructionTemplate = Prototype(ConstructionSite(su, sv), holder);
        building.demolishIconTemplate = Prototype(DemolishIcon, holder);
        building.missingRoadIconTemplate = Prototype(MissingRoadIcon, holder);
        if (building is UpgradableBuilding upgradable)
            upgradable.upgradeIconTemplate = Prototype(UpgradingIcon, holder);
        if (building is ActivatableBuilding activatable)
            activatable.activateHintIconTemplate = Prototype(ActivateHintIcon, holder);
        if (building is DUNBuilding game)
        {
            game.upgradeSignTemplate = Prototype(UpgradeSign, holder);
            game.movingArrowTemplate = Prototype(MovingArrowIcon, holder);
        }
        if (building is DUNCommercialBuilding shop)
        {
            shop.profitIconTemplate = Prototype(ProfitIcon, holder);
            shop.noEmployeesIconTemplate = Prototype(NoEmployeesIcon, holder);
        }
        if (building is DUNPort port)
        {
            port.goldTemplate = Prototype(PortGoldIcon, holder);
            port.fishingBoatTemplate = Prototype(VehicleTemplates.PortShip, holder);
        }
        switch (building)
        {
            case DUNAdBuilding<BankAdBuildingEffect> bank:
                bank.VideoIconTemplate = Prototype(VideoIcon, holder);
                break;
            case DUNAdBuilding<CinemaAdBuildingEffect> cinema:
                cinema.VideoIconTemplate = Prototype(VideoIcon, holder);
                break;
            case DUNAdBuilding<ConstructionTrailerAdBuildingEffect> trailer:
                trailer.VideoIconTemplate = Prototype(VideoIcon, holder);
                break;
        }
        if (building is DUNUnlockBuilding unlock)
            DressUnlockVehicle(unlock, holder);
    }

    /// <summary>
    /// The plane of every unlock building, flying the way of the vehicle table from the building out
    /// past the island's edge, so that a new island's opening is seen leaving.
    /// </summary>
    static void DressUnlockVehicle(DUNUnlockBuilding unlock, Transform holder)
    {
        unlock.VehicleTemplate = Prototype(VehicleTemplates.UnlockPlane, holder);
        if (VehiclePaths.UnlockPath(VehicleTemplates.UnlockPlane) is not { } way)
            return;
        unlock.VehiclePath = [.. way.Points.Select(p => new Vector2(p.u, p.v))];
        unlock.FlyingHeight = [.. way.Heights];
        unlock.IdleDirection = way.Idle;
    }

    /// <summary>The level badges in level order, as the island's upgrade level icons.</summary>
    public static SceneObject[] LevelIcons(Transform holder)
    {
        Register();
        return Enumerable.Range(0, LevelIconCount).Select(level => Prototype(LevelIcon(level), holder)).ToArray();
    }

    /// <summary>The prototype of a template under the holder, made once per holder.</summary>
    public static SceneObject Prototype(string name, Transform holder)
    {
        Register();
        for (int i = 0; i < holder.ChildCount; i++)
        {
            SceneObject child = holder.GetChild(i).SceneObject;
            if (child.Name == name)
                return child;
        }
        return TemplateObjects.Prototype(name, holder)!;
    }

    /// <summary>The sprite of a template, drawn on first use.</summary>
    public static Sprite SpriteOf(string name) => _sprites.Get(name, Draw);

    static Task? _paintedAhead;

    /// <summary>
    /// Starts drawing every picture here on worker threads, and returns at once: the first island's
    /// buildings are dressed with them all at once, which drew them on the main thread while the island
    /// was made. They are kept for the process, so only the first call draws.
    /// </summary>
    public static Task PaintAhead() => _paintedAhead ??= ArtAhead.Paint(
        [.. Names.Concat(Enumerable.Range(0, ProfitStages).SelectMany(i => new[] { ProfitStage(i, true), ProfitStage(i, false) }))
            .Select(name => (Action)(() => _ = SpriteOf(name)))]);

    static SceneObject Build(string name)
    {
        SceneObject o = ArtObjects.Sprite(name, SpriteOf(name), out SpriteRenderer renderer);
        if (name.StartsWith("ConstructionSite", StringComparison.Ordinal))
        {
            // The site lies on the building's own footprint; its tile gives it the building's sorting order.
            (int su, int sv) = SiteSize(name);
            var tile = o.AddComponent<GridTile>();
            tile.gridSizeU = su;
            tile.gridSizeV = sv;
            tile.spriteRenderer = renderer;
        }
        if (name == ActivateHintIcon)
            o.AddComponent<global::ActivateHintIcon>();
        if (TappedSigns.Contains(name))
            ArtObjects.FitCollider(o.AddComponent<BoxCollider2D>(), renderer.Sprite);
        if (name == ProfitIcon)
        {
            // The icon follows its building's cycle by itself: hidden for the first quarter, then a stage a quarter.
            CashProfitIcon stages = o.AddComponent<CashProfitIcon>();
            stages._greenCashSprites = [.. Enumerable.Range(0, ProfitStages).Select(i => SpriteOf(ProfitStage(i, true)))];
            stages._redCashSprites = [.. Enumerable.Range(0, ProfitStages).Select(i => SpriteOf(ProfitStage(i, false)))];
        }
        o.SetActive(true);
        return o;
    }

    static (int U, int V) SiteSize(string name)
    {
        string size = name["ConstructionSite".Length..];
        int x = size.IndexOf('x', StringComparison.Ordinal);
        return (int.Parse(size[..x], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[(x + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    static Sprite Draw(string name)
    {
        Palette p = GameArt.Palette;
        if (name.StartsWith("ConstructionSite", StringComparison.Ordinal))
        {
            (int su, int sv) = SiteSize(name);
            return DrawSite(name, su, sv, p);
        }
        if (name == "BuildingArrow")
            return DrawGroundArrow(name, p);
        if (name.StartsWith("LevelIcon", StringComparison.Ordinal))
            return DrawLevel(name, int.Parse(name["LevelIcon".Length..], System.Globalization.CultureInfo.InvariantCulture), p);
        if (name.StartsWith(ProfitIcon, StringComparison.Ordinal))
            return DrawProfit(name, p);
        return name switch
        {
            DemolishIcon => DrawSign(name, p["overlay_bad"], p, DrawBarrier),
            UpgradingIcon => DrawSign(name, p["gold"], p, DrawUpArrow),
            MissingRoadIcon => DrawSign(name, p["white"], p, DrawNoRoad),
            ActivateHintIcon => DrawSign(name, p["overlay_ok"], p, DrawPlay),
            NoEmployeesIcon => DrawSign(name, p["overlay_bad"], p, DrawNobody),
            PortGoldIcon => DrawSign(name, Palette.Darken(p["gold"], 0.2f), p, DrawGoldPiece),
            VideoIcon => DrawSign(name, p["ui_purple"], p, DrawFilmCamera),
            UpgradeSign => DrawSign(name, p["ui_green"], p, DrawWhiteUpArrow),
            MovingArrowIcon => DrawSign(name, p["ui_button"], p, DrawFourArrows),
            _ => DrawBulldozer(name, p),
        };
    }

    /// <summary>
    /// The profit to collect: a stack of notes on a round sign whose rim fills a quarter per stage, green
    /// when every job of the shop is filled and red otherwise, so a glance tells how ripe and how full.
    /// </summary>
    static Sprite DrawProfit(string name, Palette p)
    {
        bool maxed = name.Contains("Green", StringComparison.Ordinal);
        int stage = name.Length > ProfitIcon.Length && char.IsAsciiDigit(name[^1]) ? name[^1] - '0' : ProfitStages - 1;
        Color32 rim = maxed ? p["ui_green"] : p["ui_red"];
        const int width = 64, tall = 82;
        (Canvas canvas, Vector2 centre) = Board(width, tall, 26f, p);
        // The rim: the share of the cycle already earned, clockwise from the top.
        float share = (stage + 1) / (float)ProfitStages;
        var arc = new List<Vector2> { centre };
        int steps = Math.Max(2, (int)(40 * share));
        for (int i = 0; i <= steps; i++)
        {
            float a = (-MathF.PI / 2f) + (2f * MathF.PI * share * i / steps);
            arc.Add(centre + new Vector2(MathF.Cos(a) * 26f, MathF.Sin(a) * 26f));
        }
        canvas.FillPolygon(arc.ToArray(), rim);
        canvas.FillEllipse(centre, 19f, 19f, p["cream"]);
        canvas.Stroke(Canvas.Ellipse(centre, 26f, 26f), 1.5f, p["outline"]);
        // Notes, one more on the stack with every stage.
        Color32 note = p["cash"], ink = p["outline"];
        for (int i = 0; i <= stage; i++)
        {
            float y = centre.Y + 6f - (i * 4f);
            canvas.FillRect(centre.X - 12f, y - 5f, 24f, 10f, i % 2 == 0 ? note : Palette.Lighten(note, 0.15f));
            canvas.Stroke([new(centre.X - 12f, y - 5f), new(centre.X + 12f, y - 5f), new(centre.X + 12f, y + 5f), new(centre.X - 12f, y + 5f)], 1.2f, ink);
        }
        float top = centre.Y + 6f - (stage * 4f);
        canvas.FillEllipse(new Vector2(centre.X, top), 3f, 3f, p["white"]);
        return ToSprite(name, canvas, new Vector2(width / 2f, tall - 2f));
    }

    static void DrawNobody(Canvas canvas, Vector2 c, Palette p)
    {
        // A head and shoulders with a bar across: nobody works here yet.
        canvas.FillEllipse(c + new Vector2(0f, -6f), 6f, 6f, p["white"]);
        canvas.FillEllipse(c + new Vector2(0f, 9f), 11f, 7f, p["white"]);
        canvas.Stroke([c + new Vector2(-12f, 12f), c + new Vector2(12f, -12f)], 3f, p["outline"], closed: false);
    }

    static void DrawGoldPiece(Canvas canvas, Vector2 c, Palette p)
    {
        canvas.FillEllipse(c, 13f, 13f, p["gold"]);
        canvas.Stroke(Canvas.Ellipse(c, 13f, 13f), 1.5f, Palette.Darken(p["gold"], 0.4f));
        canvas.Stroke(Canvas.Ellipse(c, 8f, 8f), 1.2f, Palette.Darken(p["gold"], 0.3f));
        canvas.FillEllipse(c + new Vector2(-4f, -4f), 3f, 2f, p["white"]);
    }

    static void DrawFilmCamera(Canvas canvas, Vector2 c, Palette p)
    {
        Color32 ink = p["white"];
        canvas.FillRect(c.X - 12f, c.Y - 6f, 16f, 13f, ink);
        canvas.FillPolygon([c + new Vector2(5f, -1f), c + new Vector2(13f, -6f), c + new Vector2(13f, 8f), c + new Vector2(5f, 3f)], ink);
        canvas.FillEllipse(c + new Vector2(-8f, -10f), 4f, 4f, ink);
        canvas.FillEllipse(c + new Vector2(0f, -10f), 4f, 4f, ink);
    }

    static void DrawWhiteUpArrow(Canvas canvas, Vector2 c, Palette p) =>
        canvas.FillPolygon([c + new Vector2(0f, -14f), c + new Vector2(12f, 0f), c + new Vector2(5f, 0f), c + new Vector2(5f, 12f), c + new Vector2(-5f, 12f), c + new Vector2(-5f, 0f), c + new Vector2(-12f, 0f)], p["white"]);

    static void DrawFourArrows(Canvas canvas, Vector2 c, Palette p)
    {
        Color32 ink = p["white"];
        canvas.FillRect(c.X - 2f, c.Y - 10f, 4f, 20f, ink);
        canvas.FillRect(c.X - 10f, c.Y - 2f, 20f, 4f, ink);
        foreach (Vector2 d in new[] { new Vector2(0f, -1f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(-1f, 0f) })
        {
            var side = new Vector2(-d.Y, d.X);
            canvas.FillPolygon([c + (d * 15f), c + (d * 8f) + (side * 6f), c + (d * 8f) - (side * 6f)], ink);
        }
    }

    /// <summary>Trodden soil, a half-raised frame of beams behind scaffolding, stacked planks and a crane.</summary>
    static Sprite DrawSite(string name, int su, int sv, Palette p)
    {
        float height = 40f + (12f * Math.Max(su, sv));
        int width = (int)((su + sv) * Cell / 2f) + 20;
        int tall = (int)(((su + sv) * Cell / 4f) + height + 70f) + 16;
        var canvas = new Canvas(width, tall);
        var bottom = new Vector2((su * Cell / 2f) + 10f, tall - 8f);
        var ground = new IsoBox(bottom, su, sv, Cell, 0f);
        canvas.FillPolygon(ground.Footprint, p["soil"]);
        canvas.Stroke(ground.Footprint, 2f, p["soil_dark"]);

        const float inset = 0.12f;
        Vector2 front = bottom + new Vector2((sv - su) * Cell * 0.5f * inset, -(su + sv) * Cell * 0.25f * inset);
        var frame = new IsoBox(front, su * (1f - (2f * inset)), sv * (1f - (2f * inset)), Cell, height);
        // The lower half already stands in stone.
        var built = frame with { Height = height * 0.45f };
        IsoPainter.Box(canvas, built, p["wall_stone"]);
        IsoPainter.Outline(canvas, IsoPainter.Silhouette(built), p["outline"], 1f);

        // Beams at the corners and along the top edges.
        Color32 wood = p["wood"];
        foreach ((Vector2 foot, Vector2 head) in new[] { (frame.Left, frame.LeftUp), (frame.Bottom, frame.BottomUp), (frame.Right, frame.RightUp), (frame.Top, frame.TopUp) })
            canvas.Stroke([foot, head], 4f, wood, closed: false);
        canvas.Stroke([frame.LeftUp, frame.BottomUp, frame.RightUp, frame.TopUp], 3f, wood);
        // Scaffolding: diagonal braces on the two front walls.
        canvas.Stroke([frame.Left, frame.BottomUp], 2f, Palette.Darken(wood, 0.2f), closed: false);
        canvas.Stroke([frame.Bottom, frame.RightUp], 2f, Palette.Darken(wood, 0.2f), closed: false);
        for (float t = 0.3f; t < 1f; t += 0.35f)
        {
            Vector2 up = new(0f, -height * t);
            canvas.Stroke([frame.Left + up, frame.Bottom + up, frame.Right + up], 2f, wood, closed: false);
        }

        // A small stack of planks in the front corner.
        Vector2 stack = bottom + new Vector2(-Cell * 0.12f, -Cell * 0.08f);
        for (int i = 0; i < 3; i++)
            canvas.FillRect(stack.X - 14f, stack.Y - 4f - (i * 4f), 28f, 4f, i % 2 == 0 ? wood : Palette.Lighten(wood, 0.15f));

        // The crane: a mast at the back corner and a jib over the site, in the game's building yellow.
        Color32 crane = p["gold"];
        Vector2 mastFoot = frame.Top;
        Vector2 mastHead = mastFoot + new Vector2(0f, -height - 50f);
        canvas.Stroke([mastFoot, mastHead], 5f, crane, closed: false);
        for (float t = 0.15f; t < 1f; t += 0.2f)
        {
            Vector2 a = Vector2.Lerp(mastFoot, mastHead, t), b = Vector2.Lerp(mastFoot, mastHead, t + 0.1f);
            canvas.Stroke([a + new Vector2(-3f, 0f), b + new Vector2(3f, 0f)], 1.2f, Palette.Darken(crane, 0.3f), closed: false);
        }
        Vector2 jibEnd = mastHead + new Vector2(-(su + sv) * Cell * 0.2f, 8f);
        canvas.Stroke([mastHead + new Vector2(18f, -2f), jibEnd], 4f, crane, closed: false);
        canvas.Stroke([jibEnd, jibEnd + new Vector2(0f, 34f)], 1.2f, p["metal"], closed: false);
        canvas.FillRect(jibEnd.X - 5f, jibEnd.Y + 34f, 10f, 6f, p["metal"]);
        canvas.FillRect(mastHead.X + 12f, mastHead.Y - 6f, 12f, 8f, p["metal"]);
        Sprite sprite = ToSprite(name, canvas, bottom);
        ShadowCasts.Set(sprite, IsoPainter.ShadowOf(built, bottom, 0.25f));
        return sprite;
    }

    /// <summary>The white disc of a sign of the given radius at the top of a canvas, on its post down to the foot.</summary>
    static (Canvas Canvas, Vector2 Centre) Board(int width, int tall, float radius, Palette p)
    {
        var canvas = new Canvas(width, tall);
        var centre = new Vector2(width / 2f, radius + 4f);
        float postTop = centre.Y + radius - 4f;
        canvas.FillRect((width / 2f) - 2.5f, postTop, 5f, tall - postTop - 4f, p["metal"]);
        canvas.SoftShadow(Canvas.Ellipse(centre, radius, radius), new Vector2(2f, 3f), 3f, p["shadow"].WithAlpha(110));
        canvas.FillEllipse(centre, radius, radius, p["white"]);
        return (canvas, centre);
    }

    /// <summary>A round sign on a short post: the face colour, an outline, and a symbol on top.</summary>
    static Sprite DrawSign(string name, Color32 face, Palette p, Action<Canvas, Vector2, Palette> symbol)
    {
        const int width = 56, tall = 74;
        (Canvas canvas, Vector2 centre) = Board(width, tall, 22f, p);
        canvas.FillEllipse(centre, 19f, 19f, face);
        canvas.Stroke(Canvas.Ellipse(centre, 22f, 22f), 1.5f, p["outline"]);
        symbol(canvas, centre, p);
        return ToSprite(name, canvas, new Vector2(width / 2f, tall - 2f));
    }

    static void DrawBarrier(Canvas canvas, Vector2 c, Palette p)
    {
        // A white bar across the red face: no entry, the building comes down.
        canvas.FillRect(c.X - 13f, c.Y - 4f, 26f, 8f, p["white"]);
    }

    static void DrawUpArrow(Canvas canvas, Vector2 c, Palette p)
    {
        Color32 ink = p["outline"];
        canvas.FillPolygon([c + new Vector2(0f, -14f), c + new Vector2(11f, -2f), c + new Vector2(4f, -2f), c + new Vector2(4f, 12f), c + new Vector2(-4f, 12f), c + new Vector2(-4f, -2f), c + new Vector2(-11f, -2f)], ink);
    }

    static void DrawNoRoad(Canvas canvas, Vector2 c, Palette p)
    {
        IsoPainter.Diamond(canvas, c, 28f, 14f, p["road_dark"]);
        IsoPainter.Diamond(canvas, c, 22f, 11f, p["road"]);
        canvas.Stroke([c + new Vector2(-11f, -11f), c + new Vector2(11f, 11f)], 3.5f, p["overlay_bad"], closed: false);
        canvas.Stroke([c + new Vector2(11f, -11f), c + new Vector2(-11f, 11f)], 3.5f, p["overlay_bad"], closed: false);
    }

    static void DrawPlay(Canvas canvas, Vector2 c, Palette p) =>
        canvas.FillPolygon([c + new Vector2(-7f, -11f), c + new Vector2(11f, 0f), c + new Vector2(-7f, 11f)], p["white"]);

    /// <summary>
    /// A fat green arrow lying on the ground, pointing out of a footprint's front-left edge (down and to
    /// the left on screen); its pivot is the arrow's tail, which sits on the edge.
    /// </summary>
    static Sprite DrawGroundArrow(string name, Palette p)
    {
        const int width = 72, tall = 44;
        var canvas = new Canvas(width, tall);
        // Ground axes on the y-down canvas: along the arrow (outwards, v) and across it (u).
        var along = new Vector2(-1f, 0.5f);
        var across = new Vector2(1f, 0.5f);
        var tail = new Vector2(width * 0.62f, tall * 0.3f);
        Vector2 At(float a, float c) => tail + (along * a) + (across * c);
        Vector2[] shape = [At(0f, -5f), At(16f, -5f), At(16f, -12f), At(32f, 0f), At(16f, 12f), At(16f, 5f), At(0f, 5f)];
        canvas.SoftShadow(shape, new Vector2(1.5f, 2.5f), 2f, p["shadow"].WithAlpha(100));
        canvas.FillPolygon(shape, p["overlay_ok"]);
        canvas.Stroke(shape, 2f, p["white"]);
        return ToSprite(name, canvas, tail);
    }

    /// <summary>A shield badge with the level number in seven-segment strokes, as the level's texts count it.</summary>
    static Sprite DrawLevel(string name, int number, Palette p)
    {
        const int width = 44, tall = 50;
        var canvas = new Canvas(width, tall);
        Vector2[] shield = [new(4f, 4f), new(40f, 4f), new(40f, 28f), new(22f, 46f), new(4f, 28f)];
        canvas.FillPolygon(shield, p["ui_panel"]);
        canvas.Stroke(shield, 2f, p["ui_panel_edge"]);
        string digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const float digitWidth = 10f, gap = 3f;
        float x = (width - ((digits.Length * digitWidth) + ((digits.Length - 1) * gap))) / 2f;
        foreach (char d in digits)
        {
            DrawDigit(canvas, d - '0', new Vector2(x, 10f), digitWidth, 18f, p["ui_text"]);
            x += digitWidth + gap;
        }
        return ToSprite(name, canvas, new Vector2(width / 2f, tall - 1f));
    }

    // Segments a to g: top, upper right, lower right, bottom, lower left, upper left, middle.
    static readonly string[] Segments = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    static void DrawDigit(Canvas canvas, int digit, Vector2 at, float w, float h, Color32 ink)
    {
        Vector2 tl = at, tr = at + new Vector2(w, 0f), ml = at + new Vector2(0f, h / 2f), mr = at + new Vector2(w, h / 2f), bl = at + new Vector2(0f, h), br = at + new Vector2(w, h);
        foreach (char s in Segments[Math.Clamp(digit, 0, 9)])
        {
            (Vector2 a, Vector2 b) = s switch
            {
                'a' => (tl, tr),
                'b' => (tr, mr),
                'c' => (mr, br),
                'd' => (bl, br),
                'e' => (ml, bl),
                'f' => (tl, ml),
                _ => (ml, mr),
            };
            canvas.Stroke([a, b], 2.6f, ink, closed: false);
        }
    }

    /// <summary>A small yellow bulldozer seen from the side: the mark of the demolition queue.</summary>
    static Sprite DrawBulldozer(string name, Palette p)
    {
        const int width = 64, tall = 44;
        var canvas = new Canvas(width, tall);
        Color32 body = p["gold"], dark = Palette.Darken(p["gold"], 0.35f);
        // Tracks.
        canvas.FillPolygon([new(14f, 30f), new(50f, 30f), new(54f, 35f), new(50f, 40f), new(14f, 40f), new(10f, 35f)], p["outline"]);
        for (int i = 0; i < 5; i++)
            canvas.FillEllipse(new Vector2(17f + (i * 7.5f), 35f), 2.6f, 2.6f, p["metal"]);
        // Body and cab.
        canvas.FillRect(16f, 18f, 32f, 12f, body);
        canvas.FillRect(30f, 6f, 16f, 13f, body);
        canvas.FillRect(33f, 9f, 10f, 7f, p["window"]);
        canvas.Stroke([new(16f, 18f), new(30f, 18f), new(30f, 6f), new(46f, 6f), new(46f, 18f), new(48f, 18f), new(48f, 30f), new(16f, 30f)], 1.2f, p["outline"]);
        // The blade in front, on its arm.
        canvas.Stroke([new(16f, 24f), new(8f, 28f)], 3f, dark, closed: false);
        canvas.FillPolygon([new(2f, 16f), new(8f, 14f), new(9f, 40f), new(2f, 40f)], dark);
        canvas.Stroke([new(2f, 16f), new(8f, 14f), new(9f, 40f), new(2f, 40f)], 1.2f, p["outline"]);
        // The exhaust pipe.
        canvas.FillRect(22f, 10f, 3f, 8f, p["metal"]);
        return ToSprite(name, canvas, new Vector2(width / 2f, tall - 1f));
    }

    static Sprite ToSprite(string name, Canvas canvas, Vector2 anchor)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        // The canvas is y-down; a sprite's pivot counts from its lower-left corner.
        var pivot = new Vector2(anchor.X / canvas.Width, 1f - (anchor.Y / canvas.Height));
        return new Sprite(texture, new Rect(0, 0, canvas.Width, canvas.Height), pivot, 1f, name);
    }
}
