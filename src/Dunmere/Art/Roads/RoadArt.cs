using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>
/// Draws the sixteen joining pictures of roads, walkways and canals, their foregrounds and the bridges,
/// one 100 × 50 cell each with its pivot on the cell's bottom corner. Bit d of a mask joins the arm
/// towards direction d (NE, SE, SW, NW), whose edge midpoints sit on the diamond's four sides.
/// </summary>
public static class RoadArt
{
    public const float Cell = 100f;

    /// <summary>How a kind of way looks: its half width as a fraction of a cell side, its colours.</summary>
    public sealed record Look(float HalfWidth, Color32 Edge, Color32 Surface, Color32? Line, Color32? Detail);

    static readonly Vector2 Centre = new(50f, 25f);

    // Along each side of the diamond: NE and SW sides run (50, 25), SE and NW sides (−50, 25).
    static readonly Vector2 SideNE = new(50f, 25f);
    static readonly Vector2 SideSE = new(-50f, 25f);

    static readonly Vector2[] EdgeMidpoints = [new(75f, 12.5f), new(75f, 37.5f), new(25f, 37.5f), new(25f, 12.5f)];

    public static Look RoadLook(Palette p) => new(0.3f, p["road_dark"], p["road"], p["road_line"], null);

    public static Look WalkwayLook(Palette p) => new(0.2f, Palette.Darken(p["walkway"], 0.25f), p["walkway"], null, Palette.Lighten(p["walkway"], 0.2f));

    public static Look CanalLook(Palette p) => new(0.36f, p["sand_dark"], p["water_turquoise"], null, p["foam"]);

    /// <summary>A way's width runs across its arm: arms towards NE and SW are across the NE side, the others across SE.</summary>
    static Vector2 Across(int direction) => direction is 0 or 2 ? SideNE : SideSE;

    /// <summary>The sixteen masks of one kind.</summary>
    public static Sprite[] Masks(string name, Look look) =>
        Enumerable.Range(0, 16).Select(mask => ToSprite(name + mask, DrawWay(NewCell(), look, mask, 0f))).ToArray();

    /// <summary>The near banks of a canal, drawn over the boats in it.</summary>
    public static Sprite?[] CanalBanks(string name, Look look) =>
        Enumerable.Range(0, 16).Select(mask => (Sprite?)ToSprite(name + "Front" + mask, DrawNearBanks(NewCell(), look, mask))).ToArray();

    static Canvas NewCell() => new((int)Cell, (int)(Cell / 2f) + 30);

    // The cell's diamond sits at the bottom of the canvas; the 30 pixels above leave room for decks and rails.
    static Vector2 Lift => new(0f, 30f);

    static Canvas DrawWay(Canvas canvas, Look look, int mask, float height)
    {
        Vector2 up = new(0f, -height);
        // The surface reaches further past the cell's side than the edge under it: the soft end of an arm
        // that lies over the next picture is then only surface over surface, never a dark line of edge.
        Fill(canvas, look.Edge, look.HalfWidth + 0.05f, mask, up, 1.04f);
        Fill(canvas, look.Surface, look.HalfWidth, mask, up, 1.09f);
        Vector2 c = Centre + Lift + up;
        if (look.Line is { } line)
        {
            // Dashes down the middle of every arm.
            for (int d = 0; d < 4; d++)
            {
                if ((mask & (1 << d)) == 0)
                    continue;
                Vector2 e = EdgeMidpoints[d] + Lift + up;
                for (float t = 0.2f; t < 0.95f; t += 0.35f)
                    canvas.Stroke([Vector2.Lerp(c, e, t), Vector2.Lerp(c, e, t + 0.17f)], 1.6f, line, closed: false);
            }
        }
        if (look.Detail is { } detail)
        {
            var random = new RandomSource((mask * 31) + (int)(look.HalfWidth * 100));
            for (int i = 0; i < 10; i++)
            {
                int d = random.Range(0, 4);
                if (mask != 0 && (mask & (1 << d)) == 0)
                    continue;
                Vector2 e = mask == 0 ? c : EdgeMidpoints[d] + Lift + up;
                Vector2 side = Across(d) * look.HalfWidth * (random.Value - 0.5f);
                canvas.FillEllipse(Vector2.Lerp(c, e, random.Value) + side, 2.2f, 1.1f, detail);
            }
        }
        return canvas;
    }

    static void Fill(Canvas canvas, Color32 color, float k, int mask, Vector2 up, float reach)
    {
        Vector2 c = Centre + Lift + up;
        IsoPainter.Diamond(canvas, c, 2f * k * Cell, k * Cell, color);
        for (int d = 0; d < 4; d++)
        {
            if ((mask & (1 << d)) == 0)
                continue;
            Vector2 w = Across(d) * k;
            // Arms reach a little past the cell's side so that neighbouring pictures meet without a seam.
            Vector2 e = c + ((EdgeMidpoints[d] + Lift + up - c) * reach);
            canvas.FillPolygon([c - w, c + w, e + w, e - w], color);
        }
    }

    static Canvas DrawNearBanks(Canvas canvas, Look look, int mask)
    {
        Vector2 c = Centre + Lift;
        float k = look.HalfWidth;
        Color32 bank = Palette.Lighten(look.Edge, 0.2f);
        for (int d = 0; d < 4; d++)
        {
            if ((mask & (1 << d)) == 0)
                continue;
            // The near side of an arm is the side further down the screen.
            Vector2 w = Across(d) * (k + 0.03f);
            Vector2 e = EdgeMidpoints[d] + Lift;
            canvas.Stroke([c + w, e + w], 2.4f, bank, closed: false);
        }
        // The hub's two near sides where no arm leaves through them.
        Vector2 bottom = c + new Vector2(0f, k * Cell * 0.5f + 1.5f);
        if ((mask & 2) == 0)
            canvas.Stroke([bottom, c + new Vector2(k * Cell + 3f, 0f)], 2.4f, bank, closed: false);
        if ((mask & 4) == 0)
            canvas.Stroke([bottom, c - new Vector2(k * Cell + 3f, 0f)], 2.4f, bank, closed: false);
        return canvas;
    }

    /// <summary>
    /// A bridge's sixteen pictures: the crossed way beneath, then the deck of its own kind raised over it,
    /// with its far railing. A mask joining only towards SE and NW carries the deck along u, any other
    /// along v, which is the axis the traffic lets the deck's own kind use.
    /// </summary>
    public static Sprite[] BridgeMasks(string name, Look under, Look deck, float deckHeight, Color32 side, Color32 rail) =>
        Enumerable.Range(0, 16).Select(mask =>
        {
            bool alongU = mask is 2 or 8 or 10;
            int deckMask = alongU ? 2 | 8 : 1 | 4;
            Canvas canvas = NewCell();
            DrawWay(canvas, under, deckMask ^ 15, 0f);
            DrawDeckSides(canvas, deck, deckMask, deckHeight, side);
            DrawWay(canvas, deck, deckMask, deckHeight);
            DrawRail(canvas, deck, deckMask, deckHeight, rail, near: false);
            return ToSprite(name + mask, canvas);
        }).ToArray();

    /// <summary>The near railing of a bridge's deck, drawn over what passes under or along it.</summary>
    public static Sprite?[] BridgeRails(string name, Look deck, float deckHeight, Color32 rail) =>
        Enumerable.Range(0, 16).Select(mask =>
        {
            bool alongU = mask is 2 or 8 or 10;
            Canvas canvas = NewCell();
            DrawRail(canvas, deck, alongU ? 2 | 8 : 1 | 4, deckHeight, rail, near: true);
            return (Sprite?)ToSprite(name + "Rail" + mask, canvas);
        }).ToArray();

    /// <summary>The stone pier under the near corner of a bridge, drawn in front of boats.</summary>
    public static Sprite BridgePier(string name, Color32 stone, float deckHeight)
    {
        Canvas canvas = NewCell();
        Vector2 foot = Centre + Lift + new Vector2(0f, 8f);
        var box = new IsoBox(foot, 0.12f, 0.12f, Cell, deckHeight + 4f);
        IsoPainter.Box(canvas, box, stone);
        return ToSprite(name + "Pier", canvas);
    }

    static void DrawDeckSides(Canvas canvas, Look deck, int deckMask, float height, Color32 side)
    {
        Vector2 c = Centre + Lift;
        float k = deck.HalfWidth + 0.05f;
        for (int d = 0; d < 4; d++)
        {
            if ((deckMask & (1 << d)) == 0)
                continue;
            Vector2 w = Across(d) * k;
            Vector2 e = EdgeMidpoints[d] + Lift;
            // The deck's near face is as thick as the deck; what passes under it stays in sight.
            Vector2 up = new(0f, -height), below = new(0f, -height + 5f);
            canvas.FillPolygon([c + w + below, e + w + below, e + w + up, c + w + up], Palette.RightFace(side));
        }
    }

    static void DrawRail(Canvas canvas, Look deck, int deckMask, float height, Color32 rail, bool near)
    {
        Vector2 c = Centre + Lift + new Vector2(0f, -height);
        float k = deck.HalfWidth + 0.04f;
        for (int d = 0; d < 4; d++)
        {
            if ((deckMask & (1 << d)) == 0)
                continue;
            Vector2 w = Across(d) * (near ? k : -k);
            Vector2 e = EdgeMidpoints[d] + Lift + new Vector2(0f, -height);
            Vector2 top = new(0f, -6f);
            canvas.Stroke([c + w + top, e + w + top], 1.6f, rail, closed: false);
            for (float t = 0f; t <= 1.01f; t += 0.25f)
            {
                Vector2 post = Vector2.Lerp(c + w, e + w, t);
                canvas.Stroke([post, post + top], 1.4f, rail, closed: false);
            }
        }
    }

    static Sprite ToSprite(string name, Canvas canvas)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        EdgeBleed.Apply(texture);
        // The pivot is the cell's bottom corner: the canvas's bottom centre.
        return new Sprite(texture, new Rect(0, 0, canvas.Width, canvas.Height), new Vector2(0.5f, 0f), 1f, name);
    }
}
