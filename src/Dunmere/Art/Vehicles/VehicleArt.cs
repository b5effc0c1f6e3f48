using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>
/// Draws vehicles heading each of the four directions (NE, SE, SW, NW): cars, vans and buses as boxes
/// with a cabin towards the front, walkers, boats with a bow and a wake, and planes with their shadows.
/// Each picture's pivot is the middle of the vehicle's footprint, which is where the traffic puts it.
/// </summary>
public static class VehicleArt
{
    const float Cell = 100f;
    const int Width = 90, Height = 80;
    static readonly Vector2 Pivot = new(45f, 58f);
    static readonly Vector2 U1 = new(-Cell * 0.5f, -Cell * 0.25f);
    static readonly Vector2 V1 = new(Cell * 0.5f, -Cell * 0.25f);

    /// <summary>A body of (length, width) cells along the heading, with a cabin of a share of its length at the front.</summary>
    public static Sprite Car(string name, int direction, Color32 body, Color32 cabin, float length, float width, float bodyHeight, float cabinShare, Palette p, Color32? roofMark = null)
    {
        var canvas = new Canvas(Width, Height);
        IsoBox box = BoxAround(Pivot, direction, length, width, bodyHeight);
        canvas.SoftShadow(box.Footprint, new Vector2(4f, 2f), 3f, p["shadow"].WithAlpha(80));
        foreach (Vector2 wheel in new[] { box.Bottom, box.Left, box.Right })
            canvas.FillEllipse(wheel + new Vector2(0f, -2f), 3.2f, 2.4f, p["outline"]);
        IsoPainter.Box(canvas, box, body);
        IsoBox top = CabinOn(box, direction, length, width, cabinShare, bodyHeight * 0.8f);
        IsoPainter.Box(canvas, top, p["window"], cabin);
        if (roofMark is { } mark)
            canvas.FillEllipse(top.TopCenter + new Vector2(0f, (top.TopUp.Y - top.BottomUp.Y) * -0.5f), 3f, 1.8f, mark);
        IsoPainter.Outline(canvas, IsoPainter.Silhouette(box), p["outline"], 0.9f);
        return ToSprite(name + direction, canvas);
    }

    /// <summary>A walker; the second frame swings the legs.</summary>
    public static Sprite Walker(string name, int direction, int frame, Color32 shirt, Palette p)
    {
        var canvas = new Canvas(Width, Height);
        Vector2 foot = Pivot;
        canvas.FillEllipse(foot + new Vector2(2f, 1f), 4f, 1.8f, p["shadow"].WithAlpha(90));
        float swing = frame == 0 ? 1.5f : -1.5f;
        canvas.Stroke([foot + new Vector2(-1f, -7f), foot + new Vector2(-1f - swing, 0f)], 1.8f, p["outline"], closed: false);
        canvas.Stroke([foot + new Vector2(1f, -7f), foot + new Vector2(1f + swing, 0f)], 1.8f, p["outline"], closed: false);
        canvas.FillEllipse(foot + new Vector2(0f, -11f), 3.2f, 5f, shirt);
        float face = direction is 1 or 2 ? 0.8f : -0.8f;
        canvas.FillEllipse(foot + new Vector2(face, -18f), 2.6f, 2.6f, p["sand_light"]);
        return ToSprite(name + direction + "_" + frame, canvas);
    }

    /// <summary>A boat: a low hull with a pointed bow, a cabin or a sail, and a wake that shifts between frames.</summary>
    public static Sprite Boat(string name, int direction, int frame, Color32 hull, bool sail, Palette p)
    {
        var canvas = new Canvas(Width, Height);
        IsoBox box = BoxAround(Pivot, direction, 0.42f, 0.2f, 6f);
        Vector2 forward = Forward(direction), side = direction is 1 or 3 ? V1 : U1;
        Vector2 stern = Pivot - (forward * 0.21f);
        // The wake trails behind the stern.
        for (int i = 0; i < 3; i++)
        {
            float t = 0.08f + (i * 0.1f) + (frame * 0.05f);
            canvas.FillEllipse(stern - (forward * t) + (side * 0.06f * (i % 2 == 0 ? 1 : -1)), 3.5f - i, 1.6f, p["foam"].WithAlpha((byte)(200 - (i * 50))));
        }
        IsoPainter.Box(canvas, box, hull, p["wood"]);
        Vector2 bowBase = Pivot + (forward * 0.21f);
        Vector2 tip = Pivot + (forward * 0.32f) + new Vector2(0f, -6f);
        canvas.FillPolygon([bowBase + (side * 0.1f) + new Vector2(0f, -6f), tip, bowBase - (side * 0.1f) + new Vector2(0f, -6f)], Palette.Lighten(hull, 0.1f));
        if (sail)
        {
            Vector2 mast = Pivot + new Vector2(0f, -6f);
            canvas.Stroke([mast, mast + new Vector2(0f, -34f)], 1.6f, p["wood"], closed: false);
            canvas.FillPolygon([mast + new Vector2(1f, -33f), mast + new Vector2(1f, -3f), mast + new Vector2(direction is 1 or 2 ? 16f : -16f, -3f)], p["white"]);
        }
        else
        {
            IsoBox cabin = CabinOn(box, direction, 0.42f, 0.2f, 0.45f, 9f);
            IsoPainter.Box(canvas, cabin, p["white"]);
        }
        return ToSprite(name + direction + "_" + frame, canvas);
    }

    /// <summary>A small plane seen from above and the side, or its flat shadow.</summary>
    public static Sprite Plane(string name, int direction, bool shadow, Palette p)
    {
        var canvas = new Canvas(Width, Height);
        Vector2 forward = Forward(direction), side = direction is 1 or 3 ? V1 : U1;
        Vector2 c = Pivot + new Vector2(0f, -10f);
        Color32 body = shadow ? p["shadow"].WithAlpha(90) : p["white"];
        Color32 wing = shadow ? body : p["community"];
        canvas.FillPolygon([c - (forward * 0.25f) - (side * 0.05f), c + (forward * 0.25f) - (side * 0.04f), c + (forward * 0.3f), c + (forward * 0.25f) + (side * 0.04f), c - (forward * 0.25f) + (side * 0.05f)], body);
        canvas.FillPolygon([c + (forward * 0.05f) - (side * 0.3f), c + (forward * 0.1f) - (side * 0.3f), c + (forward * 0.1f) + (side * 0.3f), c + (forward * 0.05f) + (side * 0.3f)], wing);
        canvas.FillPolygon([c - (forward * 0.22f) - (side * 0.12f), c - (forward * 0.18f) - (side * 0.12f), c - (forward * 0.18f) + (side * 0.12f), c - (forward * 0.22f) + (side * 0.12f)], wing);
        if (!shadow)
            canvas.FillEllipse(c + (forward * 0.18f) + new Vector2(0f, -1.5f), 3f, 1.8f, p["window"]);
        return ToSprite(name + direction, canvas);
    }

    /// <summary>The screen vector of one cell forwards.</summary>
    static Vector2 Forward(int direction) => direction switch
    {
        0 => -V1,
        1 => -U1,
        2 => V1,
        _ => U1,
    };

    static IsoBox BoxAround(Vector2 centre, int direction, float length, float width, float height)
    {
        bool alongU = direction is 1 or 3;
        float cu = alongU ? length : width, cv = alongU ? width : length;
        // The footprint's middle is half of both sides in from the front corner.
        Vector2 bottom = centre - (((U1 * cu) + (V1 * cv)) * 0.5f);
        return new IsoBox(bottom, cu, cv, Cell, height);
    }

    static IsoBox CabinOn(IsoBox body, int direction, float length, float width, float share, float height)
    {
        bool alongU = direction is 1 or 3;
        float cl = length * share, inset = width * 0.1f;
        float cu = alongU ? cl : width - (2f * inset), cv = alongU ? width - (2f * inset) : cl;
        // Towards +u or +v the front is at the body's front corner; towards −u or −v it is the far end.
        Vector2 offset = direction switch
        {
            1 => V1 * inset,
            2 => U1 * inset,
            3 => (U1 * (length - cl)) + (V1 * inset),
            _ => (V1 * (length - cl)) + (U1 * inset),
        };
        return new IsoBox(body.BottomUp + offset, cu, cv, Cell, height);
    }

    static Sprite ToSprite(string name, Canvas canvas)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        return new Sprite(texture, new Rect(0, 0, canvas.Width, canvas.Height), new Vector2(Pivot.X / canvas.Width, 1f - (Pivot.Y / canvas.Height)), 1f, name);
    }
}
