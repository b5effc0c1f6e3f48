/*
 * Draws one catalogue building as an isometric sprite. DrawBuilding is the entry: it turns the
 * catalogue entry and the grade into storeys, roof style, facade and window kind, then calls the
 * painting helpers from back to front on one canvas. Later calls cover earlier ones, and
 * OfficeBands reads a painted pixel back, so the order of calls is part of the result. The helpers
 * keep no state; they share the canvas, the box of the walls, the palette and a hash of the name,
 * from which Pick draws the variations. The finished sprite is registered with its shadow before
 * it is returned.
 */
using System.Numerics;
using DUN;
using Stage;
using Stage.Drawing;

/// <summary>The buildings of the catalogue: a plot, walls of a material, windows by kind, a roof and the kind's details.</summary>
public static partial class BuildingCatalogueArt
{
    /// <summary>
    /// Chosen by FacadeOf and painted by Material. Plaster has no case in Material, so a plaster
    /// wall keeps its plain fill; Glass also changes the window kind and the look of OfficeBands.
    /// </summary>
    enum Facade
    {
        Plaster,
        Brick,
        Wood,
        Stone,
        Glass,
    }

    /// <summary>
    /// Chosen once in DrawBuilding. It selects the window painter and also steers the ground in
    /// Plot, the size and colour of the door and the choice of roof details, so a new member needs
    /// a look at all of these.
    /// </summary>
    enum Windows
    {
        Home,
        Shop,
        Office,
        Civic,
    }

    /// <summary>What a community building is for, read from its name: each purpose has a look of its own.</summary>
    enum Purpose
    {
        Civic,
        Fire,
        Health,
        Police,
        School,
    }

    /// <summary>
    /// Height of one storey in canvas units. Wall height, window rows, office bands and balconies
    /// are all multiples of it, so they move together when it changes; the shop front uses fixed
    /// heights of up to 38 and does not follow.
    /// </summary>
    const float StoreyHeight = 17f;

    /// <summary>
    /// A stable number from the name: every choice a template's look makes beyond its table line comes
    /// from it, so neighbours in the list differ and the same template is the same pixels on every run.
    /// </summary>
    static uint Hash(string name)
    {
        // This is 32-bit FNV-1a, fed with UTF-16 chars instead of bytes. The multiplication is
        // meant to wrap around in uint. An empty name skips the loop and still gives a fixed
        // number. Changing anything here changes the look of every building that relies on Pick.
        uint h = 2166136261;
        foreach (char c in name)
            h = (h ^ c) * 16777619;
        // Folds the high bits into the low ones, because Pick with a small power of two looks at
        // just the few bits above its shift.
        return h ^ (h >> 15);
    }

    /// <summary>
    /// Returns 0 to count - 1 from the hash bits at and above the shift. Callers pass different
    /// shifts so that their choices do not simply follow one another; take an unused shift for a
    /// new choice. The count must be above zero, or the remainder throws. High shifts leave few
    /// bits: at 29 there are 3, so a count of 3 comes out 0 or 1 three times in eight and 2 twice.
    /// </summary>
    static int Pick(uint hash, int shift, int count) => (int)((hash >> shift) % (uint)count);

    /// <summary>
    /// Kinds that get a shop front, or office bands from four storeys up. The kind "port" shares
    /// the commercial colour in KindColour but is not in this list, so it is drawn with home
    /// windows unless its facade is glass.
    /// </summary>
    static bool IsShopKind(string kind) => kind is "com" or "bank" or "cinema" or "trailer";

    static Purpose PurposeOf(CatalogueEntry e)
    {
        // Names are searched for community buildings alone, so a shop or home whose name happens
        // to hold "fire" keeps its ordinary look.
        if (e.Kind != "comm")
            return Purpose.Civic;
        // The match is by ordinal substring, so it is case-sensitive and expects lower-case names.
        // The first hit wins: a name with both "fire" and "school" is a fire station.
        string n = e.Name;
        if (n.Contains("fire", StringComparison.Ordinal))
            return Purpose.Fire;
        if (n.Contains("hospital", StringComparison.Ordinal) || n.Contains("clinic", StringComparison.Ordinal))
            return Purpose.Health;
        if (n.Contains("police", StringComparison.Ordinal) || n.Contains("prison", StringComparison.Ordinal))
            return Purpose.Police;
        if (n.Contains("school", StringComparison.Ordinal) || n.Contains("college", StringComparison.Ordinal) || n.Contains("university", StringComparison.Ordinal))
            return Purpose.School;
        return Purpose.Civic;
    }

    static Sprite DrawBuilding(CatalogueEntry e, Color32 wall, Palette p, int grade)
    {
        int su = e.SizeU, sv = e.SizeV;
        uint hash = Hash(e.Name);
        Purpose purpose = PurposeOf(e);
        // A fire station is red brick whatever its table colour, so it never reads as a white hospital.
        if (purpose == Purpose.Fire)
            wall = Palette.Darken(p["community"], 0.25f);
        // An upgraded building of the top step gains a storey.
        int storeys = Math.Max(1, e.Storeys) + (grade == 2 ? 1 : 0);
        // One storey gives 43, three give 77. The 26 beyond the storeys leaves room above the top
        // window row, which for home windows ends 21 below the wall's top.
        float height = 26f + (storeys * StoreyHeight);
        // An unknown shape falls back to a flat roof, which also opens the way to the crown, the
        // helipad and the rooftop machinery further down.
        RoofStyle style = e.Shape switch
        {
            "gabled" => RoofStyle.Gabled,
            "hipped" => RoofStyle.Hipped,
            "domed" => RoofStyle.Domed,
            "tower" => RoofStyle.Tower,
            _ => RoofStyle.Flat,
        };
        // A tower roof grows with the longer side of the plot, other pitched roofs with the
        // shorter. A 2 by 3 plot gets 30 + 30 = 60 as a tower and 14 + 16 = 30 as a gable.
        float roofHeight = style switch
        {
            RoofStyle.Flat => 0f,
            RoofStyle.Tower => 30f + (10f * Math.Max(su, sv)),
            _ => 14f + (8f * Math.Min(su, sv)),
        };
        // The storey count passed here already includes the one gained at grade 2, so an upgrade
        // can cross a threshold: a three-storey shop becomes four storeys, and with that turns to
        // brick or glass walls and office bands.
        Facade facade = purpose == Purpose.Fire ? Facade.Brick : FacadeOf(e, storeys, hash);
        // The arms are tried from the top, so community and unlock buildings stay civic at any
        // height, and a shop kind is settled before its facade is looked at. The facade must
        // therefore be known first. Homes that FacadeOf made glass, from seven storeys, end up as
        // offices.
        Windows windows = e.Kind switch
        {
            "comm" or "unlock" => Windows.Civic,
            _ when IsShopKind(e.Kind) && storeys >= 4 => Windows.Office,
            _ when IsShopKind(e.Kind) => Windows.Shop,
            _ when facade == Facade.Glass => Windows.Office,
            _ => Windows.Home,
        };
        (Canvas canvas, Vector2 bottom) = Start(su, sv, height + roofHeight + 50f);

        // The whole plot as a box of no height, used for its ground outline and edges; the walls
        // stand on a second box set in from it.
        var plot = new IsoBox(bottom, su, sv, Cell, 0f);
        // Tall buildings use less of their plot, so a tower reads as a tower and leaves a forecourt.
        float inset = storeys >= 6 ? 0.14f : 0.08f + (0.04f * Pick(hash, 3, 2));
        // The inset is 0.14 for six storeys or more, otherwise 0.08 or 0.12 by the name.
        // Everything placed on the walls is measured as a fraction of this box, so it scales with
        // the inset.
        IsoBox box = Inset(bottom, su, sv, inset, height);
        Plot(canvas, e, plot, box, windows, grade, hash, p);
        // Half the roof's height is added to the wall box, as a compromise for roofs that narrow
        // towards the top. The cast is worked out from the geometry, not from pixels, and is held
        // until the sprite exists.
        ShadowCast shadow = IsoPainter.ShadowOf(box with { Height = height + (roofHeight * 0.5f) }, bottom);

        // The hose tower goes on before the walls, so that they cover its lower part and it seems
        // to rise from behind the roof.
        if (purpose == Purpose.Fire)
            HoseTower(canvas, box, wall, p);
        IsoPainter.Box(canvas, box, wall);
        Material(canvas, box, facade, wall, hash);
        // Windows come after the wall and its material because they must cover the course lines,
        // and because OfficeBands samples the painted wall to choose its glass colour.
        switch (windows)
        {
            case Windows.Home:
                HomeWindows(canvas, box, storeys, su, sv, hash, grade, p);
                break;
            case Windows.Shop:
                // Starting at storey 1 leaves the ground floor to the shop front. The front is
                // painted second because its sign, at heights 29 to 38, overlaps the first upper
                // window row, at 25 to 35.
                HomeWindows(canvas, box, storeys, su, sv, hash, grade, p, fromStorey: 1);
                ShopFront(canvas, box, sv, hash, p);
                break;
            case Windows.Office:
                OfficeBands(canvas, box, storeys, facade == Facade.Glass, hash, p);
                break;
            default:
                CivicWindows(canvas, box, storeys, su, sv, p);
                break;
        }
        // Painted after the windows, so the door and its frame lie on top wherever the two meet.
        // The engine bays that follow likewise cover the civic windows on the left wall.
        Door(canvas, box, e, windows, p);
        if (purpose == Purpose.Fire)
            EngineBays(canvas, box, su, p);
        else if (purpose == Purpose.Police)
        {
            canvas.FillPolygon(Band(box, true, 6f), p["ui_button_dark"]);
            canvas.FillPolygon(Band(box, false, 6f), Palette.Darken(p["ui_button_dark"], 0.2f));
        }
        if (windows == Windows.Home && storeys >= 3 && facade != Facade.Glass)
            Balconies(canvas, box, storeys, hash, p);
        // Corner trim: a light quoin up the front edge, grander on upgraded buildings.
        canvas.Stroke([box.Bottom, box.BottomUp], grade > 0 ? 3f : 2f, Palette.Lighten(wall, grade > 0 ? 0.5f : 0.3f), closed: false);
        canvas.Stroke([box.LeftUp, box.BottomUp, box.RightUp], 2f, Palette.Lighten(wall, 0.35f), closed: false);
        IsoPainter.Outline(canvas, IsoPainter.Silhouette(box), p["outline"], 1.2f);

        Color32 roof = purpose == Purpose.Fire ? p["roof_slate_dark"] : RoofColour(e, wall, hash, p);
        // From here on, top is what the roof, its details and the peak stand on. It is the wall
        // box itself unless the crown replaces it, so anything new on the roof should use top,
        // while wall decoration such as the emblem uses box.
        IsoBox top = box;
        if (style == RoofStyle.Flat && storeys >= 6)
        {
            // A set-back crown on tall flat-roofed towers.
            IsoPainter.Roof(canvas, box, RoofStyle.Flat, roof, 0f, wall);
            top = box.Stacked(StoreyHeight * 1.4f, 10f);
            IsoPainter.Box(canvas, top, Palette.Darken(wall, 0.08f));
            OfficeBands(canvas, top with { Height = top.Height + 26f }, 1, facade == Facade.Glass, hash, p);
            IsoPainter.Outline(canvas, IsoPainter.Silhouette(top), p["outline"], 1f);
        }
        IsoPainter.Roof(canvas, top, style, roof, roofHeight, wall);
        if (purpose == Purpose.Health && style == RoofStyle.Flat)
            Helipad(canvas, top, p);
        else
            RoofDetails(canvas, top, style, roofHeight, e, windows, roof, hash, grade, p);

        // Canvas y grows downwards, so going up means subtracting. Flags, the gold ball and the
        // star are all placed from this point.
        Vector2 peak = top.TopCenter - new Vector2(0f, roofHeight);
        switch (e.Kind)
        {
            case "comm":
                Emblem(canvas, box, e.Name, purpose == Purpose.Health ? 15f : 9f, p);
                Flag(canvas, peak, p["community"], p);
                break;
            case "unlock":
                canvas.FillEllipse(peak - new Vector2(0f, 8f), 9f, 9f, p["gold"]);
                canvas.Stroke(Canvas.Ellipse(peak - new Vector2(0f, 8f), 9f, 9f), 1.5f, p["outline"]);
                break;
            case "bank" or "cinema" or "trailer":
                Star(canvas, peak - new Vector2(0f, 12f), 11f, p["gold"], p);
                break;
        }
        // Community buildings already fly a flag from the same point, so they are left out here.
        if (grade == 2 && e.Kind != "comm")
            Flag(canvas, peak, p["gold"], p);
        Sprite sprite = ToSprite(e.Name, canvas, bottom);
        // The shadow is keyed by the sprite, so it can be stored only after ToSprite has made one.
        ShadowCasts.Set(sprite, shadow);
        return sprite;
    }

    /// <summary>
    /// The rules run from strongest to weakest: purpose, then height, then island, then the name. A
    /// four-storey bank on a snow island is therefore brick or glass, not wood, since the height
    /// rule answers before the island is asked.
    /// </summary>
    static Facade FacadeOf(CatalogueEntry e, int storeys, uint hash)
    {
        if (e.Kind is "comm" or "unlock")
            return Facade.Stone;
        if (storeys >= 7 || (IsShopKind(e.Kind) && storeys >= 4))
            return Pick(hash, 5, 3) == 0 ? Facade.Brick : Facade.Glass;
        if (e.Island is Island.Snow or Island.Forest)
            return Pick(hash, 5, 3) == 0 ? Facade.Stone : Facade.Wood;
        if (e.Island is Island.Desert or Island.Mediterranean)
            return Facade.Plaster;
        // Two of the four results fall to plaster, so it is about twice as likely as brick or
        // wood.
        return Pick(hash, 5, 4) switch
        {
            0 => Facade.Brick,
            1 => Facade.Wood,
            _ => Facade.Plaster,
        };
    }

    /// <summary>
    /// The colour of the soft rim that Plot draws round the ground. A kind not listed gets the
    /// grass colour, which still draws a rim.
    /// </summary>
    static Color32 KindColour(string kind, Palette p) => kind switch
    {
        "res" => p["residential"],
        "com" or "port" => p["commercial"],
        "comm" => p["community"],
        "deco" => p["decoration"],
        "unlock" or "bank" or "cinema" or "trailer" => p["gold"],
        _ => p["grass"],
    };

    static Color32 RoofColour(CatalogueEntry e, Color32 wall, uint hash, Palette p)
    {
        // Domes and towers take a darker shade of their own wall, before the kind is considered.
        if (e.Shape is "domed" or "tower")
            return Palette.Darken(wall, 0.15f);
        // Each kind keeps its family of roof colours; the name picks one, so neighbours differ.
        string[] family = e.Kind switch
        {
            "res" => ["roof_terracotta", "roof_terracotta_dark", "roof_slate", "roof_terracotta"],
            "com" => ["roof_slate", "roof_slate_dark", "commercial_accent", "roof_slate"],
            "comm" => ["roof_green", "roof_slate_dark", "community_accent"],
            _ => [],
        };
        // The length test must come first, because Pick with a count of zero would divide by zero.
        // Kinds without a family, such as "unlock" or "bank", use the wall colour made darker.
        return family.Length == 0 ? Palette.Darken(wall, 0.2f) : p[family[Pick(hash, 9, family.Length)]];
    }

    /// <summary>The ground around the building: a lawn with a fence for homes, paving for the rest, a path to the door and planters.</summary>
    static void Plot(Canvas canvas, CatalogueEntry e, IsoBox plot, IsoBox box, Windows windows, int grade, uint hash, Palette p)
    {
        Color32 kind = KindColour(e.Kind, p);
        // The window kind, not the catalogue kind, decides between lawn and paving, so a home tall
        // enough for office bands stands on paving with planters.
        bool lawn = windows == Windows.Home;
        Color32 ground = lawn ? p["grass_light"] : Palette.Lighten(p["walkway"], 0.2f);
        canvas.FillPolygon(plot.Footprint, ground);
        // A soft edge in the kind's colour tells kinds apart from afar without drawing a hard frame.
        IsoBox rim = Inset(plot.Bottom, plot.CellsU, plot.CellsV, 0.02f, 0f);
        canvas.Stroke(rim.Footprint, 3f, kind.WithAlpha(110));
        if (!lawn)
        {
            // Paving slabs.
            var joints = new PolygonBatch();
            // Gives joints at 0.2, 0.4, 0.6 and 0.8 in both directions, so any plot is split five
            // by five and the slabs grow with it.
            for (float t = 0.2f; t < 1f; t += 0.2f)
            {
                joints.Line(Vector2.Lerp(plot.Left, plot.Bottom, t), Vector2.Lerp(plot.Top, plot.Right, t), 1f, Palette.Darken(ground, 0.08f));
                joints.Line(Vector2.Lerp(plot.Bottom, plot.Right, t), Vector2.Lerp(plot.Left, plot.Top, t), 1f, Palette.Darken(ground, 0.08f));
            }
            joints.Flush(canvas);
        }

        // The path from the door, on the right wall, out to the plot's front edge.
        Vector2 d0 = box.OnRightWall(0.42f, 0f), d1 = box.OnRightWall(0.58f, 0f);
        Vector2 e0 = plot.OnRightWall(0.42f, 0f), e1 = plot.OnRightWall(0.58f, 0f);
        canvas.FillPolygon([d0, d1, e1, e0], p["walkway"]);

        if (lawn)
        {
            // A picket fence along the left front edge, and shrubs by the walls.
            Color32 fence = Pick(hash, 11, 2) == 0 ? p["white"] : p["wood"];
            Vector2 a = Vector2.Lerp(plot.Left, plot.Bottom, 0.04f), b = Vector2.Lerp(plot.Left, plot.Bottom, 0.96f);
            var pickets = new PolygonBatch();
            pickets.Line(a - new Vector2(0f, 6f), b - new Vector2(0f, 6f), 1.5f, fence);
            // Six gaps a cell, and one more post than gaps because the loop includes both ends: a
            // plot one cell wide has 7 posts. The count is also the divisor below, so it must not
            // be zero.
            int posts = (int)(plot.CellsU * 6);
            for (int i = 0; i <= posts; i++)
            {
                Vector2 post = Vector2.Lerp(a, b, i / (float)posts);
                pickets.Line(post, post - new Vector2(0f, 9f), 1.6f, fence);
            }
            pickets.Flush(canvas);
            // A number of evenly spaced places, not of shrubs drawn, since those in front of the
            // door are skipped. With 3 places t is 0.23, 0.5 and 0.77, and the middle one drops
            // out.
            int shrubs = 2 + Pick(hash, 13, 3) + grade;
            var leaves = new PolygonBatch();
            var tops = new PolygonBatch();
            for (int i = 0; i < shrubs; i++)
            {
                float t = 0.1f + (0.8f * ((i + 0.5f) / shrubs));
                if (t is > 0.34f and < 0.66f)
                    continue;
                Vector2 at = Vector2.Lerp(box.Bottom, box.Right, t) + new Vector2(4f, 3f);
                leaves.Fill(Canvas.Ellipse(at, 6f, 4.5f), p["tree_green"]);
                tops.Fill(Canvas.Ellipse(at - new Vector2(1.5f, 1.5f), 3.5f, 2.5f), Palette.Lighten(p["tree_green"], 0.25f));
                if (grade > 0)
                    tops.Fill(Canvas.Ellipse(at - new Vector2(-2f, 2f), 1.5f, 1.5f), i % 2 == 0 ? p["flower_red"] : p["flower_yellow"]);
            }
            // The flush order is the layering: dark leaves first, then the highlights and flowers
            // on top of them.
            leaves.Flush(canvas);
            tops.Flush(canvas);
        }
        else
        {
            // Planters either side of the path; more of them, in flower, on upgraded buildings.
            int count = 1 + grade;
            var pots = new PolygonBatch();
            var plants = new PolygonBatch();
            var flowers = new PolygonBatch();
            for (int i = 0; i < count; i++)
            {
                // Each step adds one planter on both sides, moving outwards by 0.12. Grade 2
                // reaches 0.06 and 0.94; one more step would give -0.06 and 1.06, beyond the
                // wall's ends, since Lerp does not clamp.
                foreach (float t in new[] { 0.3f - (i * 0.12f), 0.7f + (i * 0.12f) })
                {
                    Vector2 at = Vector2.Lerp(Vector2.Lerp(box.Bottom, box.Right, t), Vector2.Lerp(plot.Bottom, plot.Right, t), 0.55f);
                    pots.Fill([new(at.X - 5f, at.Y - 5f), new(at.X + 5f, at.Y - 5f), new(at.X + 5f, at.Y), new(at.X - 5f, at.Y)], p["wall_stone"]);
                    plants.Fill(Canvas.Ellipse(at - new Vector2(0f, 7f), 5.5f, 4f), p["tree_green"]);
                    if (grade > 0)
                        flowers.Fill(Canvas.Ellipse(at - new Vector2(1f, 9f), 1.6f, 1.6f), p["flower_purple"]);
                }
            }
            pots.Flush(canvas);
            plants.Flush(canvas);
            flowers.Flush(canvas);
        }
    }

    /// <summary>The wall material: courses of brick, boards of wood, blocks of stone or mullions of glass, faint on the shaded wall too.</summary>
    static void Material(Canvas canvas, IsoBox box, Facade facade, Color32 wall, uint hash)
    {
        // Half-transparent and derived from the wall colour, so the same lines suit any wall and
        // let the shading of the right wall show through.
        Color32 line = Palette.Darken(wall, 0.18f).WithAlpha(120);
        var batch = new PolygonBatch();
        switch (facade)
        {
            case Facade.Brick:
                // Courses stop 2 short of the top, so that none runs into the light line along the
                // upper edge.
                for (float y = 4f; y < box.Height - 2f; y += 4f)
                {
                    WallLine(batch, box, true, 0f, 1f, y, 0.8f, line);
                    WallLine(batch, box, false, 0f, 1f, y, 0.8f, line);
                }
                break;
            case Facade.Wood:
                for (float y = 5f; y < box.Height - 2f; y += 5f)
                {
                    WallLine(batch, box, true, 0f, 1f, y, 1.1f, line);
                    WallLine(batch, box, false, 0f, 1f, y, 1.1f, line);
                }
                break;
            case Facade.Stone:
                {
                    int row = 0;
                    for (float y = 9f; y < box.Height - 2f; y += 9f, row++)
                    {
                        WallLine(batch, box, true, 0f, 1f, y, 1f, line);
                        WallLine(batch, box, false, 0f, 1f, y, 1f, line);
                        // Vertical joints are 0.16 apart and start at 0.08 or 0.16 by turns, so
                        // neighbouring rows are shifted by half a block. Each joint runs down from
                        // its course line to the one below.
                        for (float t = row % 2 == 0 ? 0.08f : 0.16f; t < 1f; t += 0.16f)
                        {
                            batch.Line(box.OnLeftWall(t, y - 9f), box.OnLeftWall(t, y), 0.8f, line);
                            batch.Line(box.OnRightWall(t, y - 9f), box.OnRightWall(t, y), 0.8f, line);
                        }
                    }
                    // A plinth of darker stone.
                    batch.Fill([box.Left, box.Bottom, box.OnLeftWall(1f, 6f), box.OnLeftWall(0f, 6f)], Palette.Darken(wall, 0.2f));
                    // The right wall is darkened twice as much as the left, because it is the
                    // shaded side; the other painters keep to the same light.
                    batch.Fill([box.Bottom, box.Right, box.OnRightWall(1f, 6f), box.OnRightWall(0f, 6f)], Palette.Darken(wall, 0.4f));
                    break;
                }
            case Facade.Glass:
                {
                    // Plaster or render stays; glass towers get a sky reflection sweeping across the left wall.
                    int mullions = 6 + Pick(hash, 17, 4);
                    for (int i = 1; i < mullions; i++)
                    {
                        float t = i / (float)mullions;
                        batch.Line(box.OnLeftWall(t, 4f), box.OnLeftWall(t, box.Height - 2f), 1f, line);
                        batch.Line(box.OnRightWall(t, 4f), box.OnRightWall(t, box.Height - 2f), 1f, line);
                    }
                    break;
                }
        }
        batch.Flush(canvas);
    }

    /// <summary>
    /// One line at height y above the wall's foot, between the fractions t0 and t1 of its length.
    /// </summary>
    static void WallLine(PolygonBatch batch, IsoBox box, bool left, float t0, float t1, float y, float width, Color32 c)
    {
        if (left)
            batch.Line(box.OnLeftWall(t0, y), box.OnLeftWall(t1, y), width, c);
        else
            batch.Line(box.OnRightWall(t0, y), box.OnRightWall(t1, y), width, c);
    }

    /// <summary>
    /// On the left wall t runs from the left corner to the front corner, on the right wall from the
    /// front corner to the right one, and y is the height above the foot. The corners come in the
    /// order lower t0, lower t1, upper t1, upper t0; CivicWindows relies on indexes 2 and 3 being
    /// the upper edge.
    /// </summary>
    static Vector2[] WallQuad(IsoBox box, bool left, float t0, float t1, float y0, float y1) => left
        ? [box.OnLeftWall(t0, y0), box.OnLeftWall(t1, y0), box.OnLeftWall(t1, y1), box.OnLeftWall(t0, y1)]
        : [box.OnRightWall(t0, y0), box.OnRightWall(t1, y0), box.OnRightWall(t1, y1), box.OnRightWall(t0, y1)];

    /// <summary>Homes: pairs of small framed windows with sills and, by the name, shutters; some lit.</summary>
    static void HomeWindows(Canvas canvas, IsoBox box, int storeys, int su, int sv, uint hash, int grade, Palette p, int fromStorey = 0)
    {
        bool shutters = Pick(hash, 19, 2) == 0;
        Color32 shutter = Pick(hash, 21, 3) switch { 0 => p["roof_green"], 1 => p["commercial_accent"], _ => p["residential_accent"] };
        // Four passes, each one fill per colour: frames, then panes, then glints and sills, then shutters and flower boxes.
        var frames = new PolygonBatch();
        var panes = new PolygonBatch();
        var glints = new PolygonBatch();
        var outside = new PolygonBatch();
        for (int s = fromStorey; s < storeys; s++)
        {
            // Storey 0 has its panes at 8 to 18, storey 1 at 25 to 35. The test below ends the
            // loop at the first row that would come within 4 of the wall's top.
            float lo = 8f + (s * StoreyHeight), hi = lo + 10f;
            if (hi > box.Height - 4f)
                break;
            foreach (bool left in new[] { true, false })
            {
                int count = (left ? su : sv) * 2;
                for (int i = 0; i < count; i++)
                {
                    // The door's place on the ground floor of the right wall stays clear.
                    float c = (i + 0.5f) / count;
                    // Keeps the windows clear of the door. With three cells there are six windows,
                    // and those at 0.42 and 0.58 are left out; with one cell they sit at 0.25 and
                    // 0.75 and both stay.
                    if (!left && s == 0 && c is > 0.38f and < 0.62f)
                        continue;
                    float w = 0.28f / count;
                    // Three hash bits make about one window in eight lit, and an upgrade adds a
                    // second test that passes about one time in four. The wall is not part of the
                    // test, so windows with the same storey and index match on both walls. A shift
                    // above 31 wraps to its low five bits in C#, so tall buildings repeat the
                    // pattern.
                    bool lit = ((hash >> ((s * 3) + i)) & 7) == 0 || (grade > 0 && ((hash >> (i + s)) & 3) == 0);
                    Color32 glass = lit ? p["window_lit"] : p["window"];
                    frames.Fill(WallQuad(box, left, c - w - 0.01f, c + w + 0.01f, lo - 1.5f, hi + 1.5f), p["window_frame"]);
                    panes.Fill(WallQuad(box, left, c - w, c + w, lo, hi), left ? glass : Palette.Darken(glass, 0.2f));
                    glints.Fill(WallQuad(box, left, c - w, c - (w * 0.2f), hi - 4f, hi - 1f), Palette.Lighten(glass, 0.5f).WithAlpha(140));
                    // A sill below each window.
                    glints.Fill(WallQuad(box, left, c - w - 0.02f, c + w + 0.02f, lo - 2.5f, lo - 1f), p["white"]);
                    if (shutters)
                    {
                        outside.Fill(WallQuad(box, left, c - w - 0.045f, c - w - 0.012f, lo, hi), left ? shutter : Palette.RightFace(shutter));
                        outside.Fill(WallQuad(box, left, c + w + 0.012f, c + w + 0.045f, lo, hi), left ? shutter : Palette.RightFace(shutter));
                    }
                    else if (grade > 0 && s > 0)
                    {
                        // Flower boxes under the windows of upgraded homes.
                        outside.Fill(WallQuad(box, left, c - w, c + w, lo - 4f, lo - 1.5f), p["flower_red"]);
                    }
                }
            }
        }
        // The flushes set the layers: panes must follow the frames, which are filled slightly
        // larger and would otherwise hide them.
        frames.Flush(canvas);
        panes.Flush(canvas);
        glints.Flush(canvas);
        outside.Flush(canvas);
    }

    /// <summary>Shops: a wide shop window on the right wall under a striped awning, with a sign board over it.</summary>
    static void ShopFront(Canvas canvas, IsoBox box, int sv, uint hash, Palette p)
    {
        Color32 stripe = Pick(hash, 23, 4) switch { 0 => p["commercial"], 1 => p["overlay_bad"], 2 => p["roof_green"], _ => p["commercial_accent"] };
        // Two windows, with the middle from 0.36 to 0.64 left free for the door that is painted
        // later.
        foreach ((float t0, float t1) in new[] { (0.08f, 0.36f), (0.64f, 0.92f) })
        {
            canvas.FillPolygon(WallQuad(box, false, t0 - 0.01f, t1 + 0.01f, 3f, 21f), p["window_frame"]);
            canvas.FillPolygon(WallQuad(box, false, t0, t1, 4f, 20f), Palette.Darken(p["window_lit"], 0.1f));
            canvas.FillPolygon(WallQuad(box, false, t0 + 0.02f, t0 + 0.08f, 10f, 19f), Palette.Lighten(p["window_lit"], 0.4f).WithAlpha(150));
        }
        // The awning leans out to the lower left of the right wall, in stripes.
        int stripes = Math.Max(6, sv * 4);
        // Adds 5 to x and 9 to y, and y grows downwards, so the awning's front edge hangs below
        // its line on the wall and in front of the shop windows painted before it.
        Vector2 outward = new(5f, 9f);
        var awning = new PolygonBatch();
        for (int i = 0; i < stripes; i++)
        {
            float t0 = 0.04f + (i * 0.92f / stripes), t1 = t0 + (0.92f / stripes);
            Vector2 a = box.OnRightWall(t0, 27f), b = box.OnRightWall(t1, 27f);
            awning.Fill([a, b, b + outward, a + outward], i % 2 == 0 ? stripe : p["white"]);
        }
        awning.Flush(canvas);
        canvas.Stroke([box.OnRightWall(0.04f, 27f) + outward, box.OnRightWall(0.96f, 27f) + outward], 1.2f, Palette.Darken(stripe, 0.3f), closed: false);
        // The sign board with its lettering.
        Color32 board = Pick(hash, 25, 3) switch { 0 => p["white"], 1 => p["gold"], _ => p["ui_panel"] };
        canvas.FillPolygon(WallQuad(box, false, 0.25f, 0.75f, 29f, 38f), Palette.RightFace(board));
        canvas.Stroke(WallQuad(box, false, 0.25f, 0.75f, 29f, 38f), 1f, p["outline"]);
        // Three to six plain bars stand for the letters. Each fills 0.28 of a 0.4 share: with
        // four, the bars are 0.07 wide and 0.1 apart, running from 0.32 to 0.69, inside the
        // board's 0.25 to 0.75.
        int letters = 3 + Pick(hash, 27, 4);
        var lettering = new PolygonBatch();
        for (int i = 0; i < letters; i++)
        {
            float t = 0.3f + (0.4f * (i + 0.2f) / letters);
            lettering.Fill(WallQuad(box, false, t, t + (0.28f / letters), 31.5f, 35.5f), stripe);
        }
        lettering.Flush(canvas);
    }

    /// <summary>Offices and towers: bands of glass round every storey, with a sky glint.</summary>
    static float Luma(IsoBox box, Canvas canvas)
    {
        // The wall as painted, read back a little inside the lit wall.
        Vector2 at = box.OnLeftWall(0.5f, box.Height * 0.5f);
        // Reads a single pixel at the middle of the left wall, so the wall must already be on the
        // canvas, and whatever was painted at that point counts.
        Color32 c = canvas.GetPixel((int)at.X, (int)at.Y);
        // The usual weights for perceived brightness; they add up to 1, so the result keeps the
        // scale of the colour channels.
        return (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
    }

    /// <summary>
    /// Paints one band a storey round both walls. It must run after the wall is filled, because the
    /// pane colour depends on the brightness that Luma reads back.
    /// </summary>
    static void OfficeBands(Canvas canvas, IsoBox box, int storeys, bool glass, uint hash, Palette p)
    {
        // The glass must read against any wall colour: dark panes on pale walls, pale panes on dark ones.
        Color32 pane = glass ? Palette.Lighten(p["water_turquoise"], 0.3f) : p["window"];
        // A pale wall overrides the colour chosen above, for glass and other facades alike. A grey
        // of 170 in all channels gives 170 and gets dark panes; one of 160 keeps the lighter pane.
        if (Luma(box, canvas) > 165f)
            pane = Palette.Darken(p["water_deep"], 0.1f);
        var bands = new PolygonBatch();
        for (int s = 0; s < storeys; s++)
        {
            // Bands are 13 high on glass and 10 elsewhere, within a storey of 17, so 4 or 7 of
            // wall shows between them.
            float lo = 6f + (s * StoreyHeight), hi = lo + (glass ? 13f : 10f);
            if (hi > box.Height - 3f)
                break;
            foreach (bool left in new[] { true, false })
            {
                // About one storey in eight is lit, on both walls together, since the wall plays
                // no part in the test. The remainder keeps the shift at 23 or less, so the three
                // bits tested exist even on very tall buildings.
                Color32 c = ((hash >> (s % 24)) & 7) == 1 ? p["window_lit"] : pane;
                bands.Fill(WallQuad(box, left, 0.05f, 0.95f, lo, hi), left ? c : Palette.Darken(c, 0.25f));
            }
        }
        bands.Flush(canvas);
        if (glass)
        {
            // One diagonal reflection across the lit wall.
            canvas.FillPolygon([box.OnLeftWall(0.2f, 4f), box.OnLeftWall(0.35f, 4f), box.OnLeftWall(0.7f, box.Height - 4f), box.OnLeftWall(0.55f, box.Height - 4f)], p["white"].WithAlpha(45));
        }
    }

    /// <summary>Community buildings: tall arched windows, one per storey pair, in stone surrounds.</summary>
    static void CivicWindows(Canvas canvas, IsoBox box, int storeys, int su, int sv, Palette p)
    {
        // The arched windows span at most two storeys: their straight part ends at 21 for one
        // storey and at 38 for two or more, unless the wall is too low. The arch rises above that.
        float hi = Math.Min(box.Height - 6f, 8f + (Math.Min(storeys, 2) * StoreyHeight) - 4f);
        var surrounds = new PolygonBatch();
        var panes = new PolygonBatch();
        foreach (bool left in new[] { true, false })
        {
            // One window more than the wall has cells. On a two-cell right wall that gives 0.17,
            // 0.5 and 0.83, and the middle one is dropped for the entrance.
            int count = (left ? su : sv) + 1;
            for (int i = 0; i < count; i++)
            {
                float c = (i + 0.5f) / count, w = 0.22f / count;
                if (!left && c is > 0.36f and < 0.64f)
                    continue;
                Vector2[] pane = WallQuad(box, left, c - w, c + w, 9f, hi);
                Color32 glass = left ? p["window"] : Palette.Darken(p["window"], 0.2f);
                surrounds.Fill(WallQuad(box, left, c - w - 0.015f, c + w + 0.015f, 8f, hi + 1.5f), p["white"]);
                panes.Fill(pane, glass);
                // The arch: a half disc of glass on top.
                Vector2 mid = (pane[2] + pane[3]) * 0.5f;
                // Taken from the upper edge as it lies on the canvas, so the disc fits the
                // window's drawn width. Its lower half falls on the pane, which has the same
                // colour, leaving just the arch visible.
                float r = Vector2.Distance(pane[2], pane[3]) * 0.5f;
                surrounds.Fill(Canvas.Ellipse(mid, r + 1.5f, r + 1.5f), p["white"]);
                panes.Fill(Canvas.Ellipse(mid, r, r), glass);
            }
            // Flushed inside the loop, once for each wall, with the surrounds first so that the
            // glass lies on them.
            surrounds.Flush(canvas);
            panes.Flush(canvas);
            // Upper storeys in plain rows.
            for (int s = 2; s < storeys; s++)
            {
                float lo = 10f + (s * StoreyHeight);
                if (lo + 9f > box.Height - 4f)
                    break;
                IsoPainter.WindowRow(canvas, box, left, (left ? su : sv) * 2, lo, lo + 9f, p["window"], p["window_frame"]);
            }
        }
    }

    static void Door(Canvas canvas, IsoBox box, CatalogueEntry e, Windows windows, Palette p)
    {
        bool grand = windows == Windows.Civic;
        float w = grand ? 0.2f : 0.13f;
        // The door is capped at 35% of the wall, so it does not crowd a low building: one storey
        // of 43 gives 15 for both sizes, while at two storeys the limit is 21 and a plain door
        // gets its full 19.
        float h = Math.Min(grand ? 24f : 19f, box.Height * 0.35f);
        // Homes are tested first, so a residential tower with office bands keeps the home door
        // colour.
        Color32 door = e.Kind == "res" ? p["residential_accent"] : windows == Windows.Office ? Palette.Lighten(p["window"], 0.2f) : p["door"];
        canvas.FillPolygon(WallQuad(box, false, 0.5f - (w * 0.5f) - 0.02f, 0.5f + (w * 0.5f) + 0.02f, 0f, h + 2f), grand ? p["white"] : p["window_frame"]);
        IsoPainter.Door(canvas, box, false, 0.5f, w, h, door);
        // The handle, placed right of the middle as a share of the door's own width and height, so
        // it follows both door sizes.
        canvas.FillPolygon(WallQuad(box, false, 0.5f + (w * 0.2f), 0.5f + (w * 0.3f), h * 0.45f, h * 0.55f), p["gold"]);
        if (grand)
        {
            // Columns either side of the entrance.
            foreach (float t in new[] { 0.5f - (w * 0.5f) - 0.05f, 0.5f + (w * 0.5f) + 0.05f })
                canvas.Stroke([box.OnRightWall(t, 0f), box.OnRightWall(t, h + 6f)], 3f, p["white"], closed: false);
            canvas.FillPolygon([box.OnRightWall(0.5f - (w * 0.5f) - 0.08f, h + 6f), box.OnRightWall(0.5f + (w * 0.5f) + 0.08f, h + 6f), box.OnRightWall(0.5f, h + 14f)], p["white"]);
        }
    }

    /// <summary>Balconies with railings on the left wall of taller homes, every storey above the ground.</summary>
    static void Balconies(Canvas canvas, IsoBox box, int storeys, uint hash, Palette p)
    {
        // Starts at 0.3, 0.4 or 0.5, so the far end is 0.8 at most and the balcony stays on the
        // wall. All storeys share it, which stacks them in one column.
        float t0 = 0.3f + (0.1f * Pick(hash, 29, 3)), t1 = t0 + 0.3f;
        Vector2 outward = new(-5f, 3f);
        var slabs = new PolygonBatch();
        var rails = new PolygonBatch();
        for (int s = 1; s < storeys; s++)
        {
            // Two below the panes of the same storey, which start at 8 plus the storeys beneath,
            // so the slab sits at the windows' foot.
            float y = 6f + (s * StoreyHeight);
            if (y + 8f > box.Height - 4f)
                break;
            Vector2 a = box.OnLeftWall(t0, y), b = box.OnLeftWall(t1, y);
            slabs.Fill([a, b, b + outward, a + outward], p["wall_stone"]);
            rails.Line(a + outward - new Vector2(0f, 6f), b + outward - new Vector2(0f, 6f), 1.2f, p["metal"]);
            // Five posts for each balcony, at the two ends and the quarters between.
            for (float t = 0f; t <= 1.001f; t += 0.25f)
            {
                Vector2 post = Vector2.Lerp(a, b, t) + outward;
                rails.Line(post, post - new Vector2(0f, 6f), 0.9f, p["metal"]);
            }
        }
        slabs.Flush(canvas);
        rails.Flush(canvas);
    }

    /// <summary>Chimneys on pitched homes, machinery on flat roofs, a roof garden on top-step flat roofs.</summary>
    static void RoofDetails(Canvas canvas, IsoBox top, RoofStyle style, float roofHeight, CatalogueEntry e, Windows windows, Color32 roof, uint hash, int grade, Palette p)
    {
        // The pattern "Gabled or Hipped" is one test and the kind applies to both, so a pitched
        // roof on anything but a home gets no chimney. Domed and tower roofs match neither branch
        // and stay bare.
        if (style is RoofStyle.Gabled or RoofStyle.Hipped && e.Kind == "res")
        {
            int chimneys = 1 + (grade == 2 ? 1 : 0);
            for (int i = 0; i < chimneys; i++)
            {
                float t = i == 0 ? 0.25f + (0.1f * Pick(hash, 7, 2)) : 0.7f;
                // The foot is 0.45 of the roof's height up the slope and the chimney is 0.55 of it
                // plus 6 tall, so the two add up to 6 above the roof's height. For a roof of 22
                // that is 9.9 + 18.1 = 28.
                Vector2 foot = Vector2.Lerp(top.LeftUp, top.TopUp, t) + new Vector2(6f, -roofHeight * 0.45f);
                var chimney = new IsoBox(foot, 0.1f, 0.1f, Cell, roofHeight * 0.55f + 6f);
                IsoPainter.Box(canvas, chimney, p["wall_stone"], p["outline"]);
            }
        }
        else if (style == RoofStyle.Flat)
        {
            // Grade 2 gives a garden to any flat roof that reaches this method; below that, about
            // half of the homes get one by name. Hospitals with flat roofs are sent to Helipad
            // instead.
            if (grade == 2 || (windows == Windows.Home && Pick(hash, 30, 2) == 0))
            {
                // A roof garden.
                IsoBox bed = top.Stacked(0f, 10f);
                canvas.FillPolygon([bed.Bottom, bed.Left, bed.Top, bed.Right], p["grass"]);
                for (int i = 0; i < 4; i++)
                    canvas.FillEllipse(Vector2.Lerp(bed.Left, bed.Right, 0.2f + (i * 0.2f)) - new Vector2(0f, 3f), 5f, 4f, p["tree_green"]);
            }
            else
            {
                // Air handlers and a water tank.
                IsoBox unit = top.Stacked(8f, 12f);
                var ac = new IsoBox(Vector2.Lerp(unit.Bottom, unit.Left, 0.3f), 0.22f, 0.18f, Cell, 7f);
                IsoPainter.Box(canvas, ac, p["metal"]);
                // A single hash bit decides, so about half of these roofs carry a tank beside the
                // air handler.
                if (Pick(hash, 1, 2) == 0)
                {
                    Vector2 tank = Vector2.Lerp(unit.Right, unit.Top, 0.5f);
                    canvas.FillRect(tank.X - 6f, tank.Y - 10f, 12f, 10f, Palette.Darken(roof, 0.25f));
                    canvas.FillEllipse(tank - new Vector2(0f, 10f), 6f, 3f, Palette.Lighten(roof, 0.2f));
                }
            }
        }
    }

    /// <summary>A fire station's engine bays: tall red doors in white frames along its lit wall, one a cell.</summary>
    static void EngineBays(Canvas canvas, IsoBox box, int su, Palette p)
    {
        // At most 30, and 8 below the wall's top. A one-storey wall of 43 already allows the full
        // 30.
        float h = Math.Min(box.Height - 8f, 30f);
        for (int i = 0; i < su; i++)
        {
            // Each bay takes the middle 70% of its cell, leaving wall between neighbours for the
            // white frames.
            float t0 = (i + 0.15f) / su, t1 = (i + 0.85f) / su;
            canvas.FillPolygon(WallQuad(box, true, t0 - 0.02f, t1 + 0.02f, 0f, h + 3f), p["white"]);
            canvas.FillPolygon(WallQuad(box, true, t0, t1, 0f, h), p["ui_red"]);
            // The roller door's slats.
            for (float y = 5f; y < h; y += 5f)
                canvas.Stroke([box.OnLeftWall(t0, y), box.OnLeftWall(t1, y)], 1f, p["ui_red_dark"], closed: false);
        }
    }

    /// <summary>The tower a fire station dries its hoses in, rising behind the roof at the back corner.</summary>
    static void HoseTower(Canvas canvas, IsoBox box, Color32 wall, Palette p)
    {
        // The foot lies 30% of the way from the back corner to the front one, inside the
        // building's own footprint. The tower is 48 taller than the walls, so that much shows
        // above them once the box is painted.
        var tower = new IsoBox(Vector2.Lerp(box.Top, box.Bottom, 0.3f), 0.4f, 0.4f, Cell, box.Height + 48f);
        IsoPainter.Box(canvas, tower, wall);
        IsoPainter.Outline(canvas, IsoPainter.Silhouette(tower), p["outline"], 1f);
        IsoPainter.Roof(canvas, tower, RoofStyle.Hipped, p["roof_slate_dark"], 12f, wall);
        canvas.FillPolygon(WallQuad(tower, true, 0.3f, 0.7f, tower.Height - 22f, tower.Height - 10f), p["window"]);
    }

    /// <summary>A hospital's helicopter pad on its flat roof: a dark disc with a white ring and H.</summary>
    static void Helipad(Canvas canvas, IsoBox top, Palette p)
    {
        Vector2 c = (top.LeftUp + top.RightUp) * 0.5f;
        // Half as high as wide, to look like a circle lying on the isometric roof. The ring and
        // the H are shares of these radii and scale with the building.
        float rx = Vector2.Distance(top.LeftUp, top.RightUp) * 0.28f, ry = rx * 0.5f;
        canvas.FillEllipse(c, rx, ry, p["road_dark"]);
        canvas.Stroke(Canvas.Ellipse(c, rx * 0.8f, ry * 0.8f), 1.5f, p["white"]);
        float w = rx * 0.35f, hh = ry * 0.9f;
        canvas.FillRect(c.X - w, c.Y - (hh * 0.5f), 2.5f, hh, p["white"]);
        canvas.FillRect(c.X + w - 2.5f, c.Y - (hh * 0.5f), 2.5f, hh, p["white"]);
        canvas.FillRect(c.X - w, c.Y - 1f, 2f * w, 2f, p["white"]);
    }

    /// <summary>A coloured band round the top of a wall.</summary>
    static Vector2[] Band(IsoBox box, bool left, float width) => WallQuad(box, left, 0f, 1f, box.Height - width - 2f, box.Height - 2f);

    /// <summary>The emblem of a community building on its lit wall: what the building is, in a white disc.</summary>
    static void Emblem(Canvas canvas, IsoBox box, string name, float radius, Palette p)
    {
        // The centre sits at 30 or lower: it keeps 6 between the disc and the wall's top. A
        // hospital's disc of radius 15 on a one-storey wall of 43 lands at 22.
        Vector2 c = box.OnLeftWall(0.5f, Math.Min(box.Height - 6f - radius, 30f));
        canvas.FillEllipse(c, radius, radius, p["white"]);
        canvas.Stroke(Canvas.Ellipse(c, radius, radius), 1.2f, p["outline"]);
        Color32 red = p["overlay_bad"], blue = p["commercial_accent"];
        // These name tests are separate from PurposeOf and cover more, such as "fort" and
        // "library". A new purpose has to be added in both places to get its colours and its
        // emblem.
        if (name.Contains("hospital", StringComparison.Ordinal) || name.Contains("clinic", StringComparison.Ordinal))
        {
            // The cross fills its disc: a hospital is told by it from across the island.
            float arm = radius * 0.7f, thick = radius * 0.25f;
            canvas.FillRect(c.X - thick, c.Y - arm, 2f * thick, 2f * arm, red);
            canvas.FillRect(c.X - arm, c.Y - thick, 2f * arm, 2f * thick, red);
        }
        else if (name.Contains("fire", StringComparison.Ordinal))
        {
            canvas.FillPolygon([c + new Vector2(0f, -7f), c + new Vector2(5f, 3f), c + new Vector2(0f, 6f), c + new Vector2(-5f, 3f)], red);
            canvas.FillEllipse(c + new Vector2(0f, 2f), 2.2f, 3f, p["gold"]);
        }
        else if (name.Contains("police", StringComparison.Ordinal) || name.Contains("prison", StringComparison.Ordinal) || name.Contains("fort", StringComparison.Ordinal))
        {
            Star(canvas, c, 7f, blue, p);
        }
        else if (name.Contains("school", StringComparison.Ordinal) || name.Contains("college", StringComparison.Ordinal) || name.Contains("university", StringComparison.Ordinal) || name.Contains("library", StringComparison.Ordinal))
        {
            // An open book.
            canvas.FillPolygon([c + new Vector2(-6f, -3f), c + new Vector2(0f, -1f), c + new Vector2(0f, 5f), c + new Vector2(-6f, 3f)], blue);
            canvas.FillPolygon([c + new Vector2(6f, -3f), c + new Vector2(0f, -1f), c + new Vector2(0f, 5f), c + new Vector2(6f, 3f)], Palette.Lighten(blue, 0.2f));
        }
        else
        {
            // A pediment on columns: the town's hall, museum or theatre.
            Color32 ink = p["community"];
            canvas.FillPolygon([c + new Vector2(-6f, -2f), c + new Vector2(0f, -6f), c + new Vector2(6f, -2f)], ink);
            // Three columns, 4 apart and centred under the pediment.
            for (int i = -1; i <= 1; i++)
                canvas.FillRect(c.X + (i * 4f) - 1f, c.Y - 1f, 2f, 6f, ink);
        }
    }
}
