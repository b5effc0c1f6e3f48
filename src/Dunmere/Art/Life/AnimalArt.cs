using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>
/// The islands' animals, each in a standing and a stepping frame, drawn with the art toolkit on first use:
/// one four-legged body shaped by the kind (a woolly sheep, a goat with horns and a beard, a spotted cow,
/// a horse with its mane, a reindeer with antlers, a deer, a camel with its hump). Each faces right; the
/// look component mirrors it for the directions that go left on screen.
/// </summary>
public static class AnimalArt
{
    static readonly ArtCache<Sprite> _sprites = new();

    /// <summary>The animal's picture: frame 0 standing, 1 stepping.</summary>
    public static Sprite Of(string kind, int frame) => _sprites.Get(kind + frame, _ => Draw(kind, frame));

    /// <summary>How a kind is drawn: body size, leg length, colours and what it carries.</summary>
    sealed record Look(float BodyX, float BodyY, float Legs, Color32 Coat, Color32 Shade, Color32 Head, Color32 Leg, bool Wool = false)
    {
        public bool Horns { get; init; }

        public bool Antlers { get; init; }

        public bool Spots { get; init; }

        public bool Mane { get; init; }

        public bool Hump { get; init; }

        public bool Tail { get; init; } = true;

        public float Neck { get; init; } = 0.4f;
    }

    static Look LookOf(string kind, Palette p) => kind switch
    {
        AnimalTemplates.Goat => new Look(15f, 9f, 13f, p["wall_cream"], p["wall_stone"], p["wall_cream"], p["outline"]) { Horns = true, Neck = 0.6f },
        AnimalTemplates.Cow => new Look(22f, 12f, 14f, p["white"], p["outline"], p["white"], p["outline"]) { Spots = true, Horns = true, Neck = 0.2f },
        AnimalTemplates.Horse => new Look(21f, 10f, 19f, p["soil"], p["soil_dark"], p["soil"], p["soil_dark"]) { Mane = true, Neck = 0.9f },
        AnimalTemplates.Reindeer => new Look(18f, 10f, 17f, p["soil_dark"], p["outline"], p["soil"], p["outline"]) { Antlers = true, Neck = 0.8f },
        AnimalTemplates.Deer => new Look(16f, 9f, 18f, p["wood"], p["soil_dark"], p["wood"], p["soil_dark"]) { Antlers = true, Neck = 0.85f },
        AnimalTemplates.Camel => new Look(20f, 10f, 22f, p["sand_dark"], p["soil"], p["sand_dark"], p["soil"]) { Hump = true, Neck = 1.1f },
        _ => new Look(20f, 13f, 13f, p["white"], Palette.Darken(p["white"], 0.12f), p["outline"], p["outline"], Wool: true) { Tail = false, Neck = 0.1f },
    };

    static Sprite Draw(string kind, int frame)
    {
        Palette p = GameArt.Palette;
        Look look = LookOf(kind, p);
        // Room for the tallest kind (the camel's head) above its feet.
        int width = 84, height = 84;
        var canvas = new Canvas(width, height);
        var foot = new Vector2(38f, height - 6f);
        float bodyY = foot.Y - look.Legs - look.BodyY + 3f;
        var body = new Vector2(foot.X, bodyY);
        canvas.SoftShadow(Canvas.Ellipse(foot + new Vector2(2f, 0f), look.BodyX + 3f, 6f), Vector2.Zero, 3f, p["shadow"].WithAlpha(90));

        // Legs: the far pair darker, the near pair over the body's lower edge; the stepping frame spreads them.
        float spread = frame == 0 ? 0f : 4f;
        float front = look.BodyX * 0.62f, back = look.BodyX * 0.62f;
        float legTop = bodyY + (look.BodyY * 0.4f);
        void Leg(float x, Color32 colour) => canvas.FillRect(x - 1.8f, legTop, 3.6f, foot.Y - legTop - 1f, colour);
        Leg(body.X - back + 4f + spread, Palette.Darken(look.Leg, 0.15f));
        Leg(body.X + front - 4f - spread, Palette.Darken(look.Leg, 0.15f));

        if (look.Tail)
        {
            Vector2 root = body + new Vector2(-look.BodyX + 1f, -look.BodyY * 0.3f);
            canvas.Stroke([root, root + new Vector2(-4f, 6f), root + new Vector2(-5f, 12f)], 2.2f, look.Shade, closed: false);
        }
        // The body: a lit upper half over a shaded one, light from the upper left.
        canvas.FillEllipse(body, look.BodyX, look.BodyY, look.Shade);
        canvas.FillEllipse(body - new Vector2(1f, 1.5f), look.BodyX * 0.94f, look.BodyY * 0.84f, look.Coat);
        if (look.Wool)
        {
            for (int i = 0; i < 6; i++)
                canvas.FillEllipse(body + new Vector2(-look.BodyX * 0.6f + (i * look.BodyX * 0.24f), -look.BodyY * 0.55f + ((i % 2) * 3f)), 5f, 4f, Palette.Lighten(look.Coat, 0.1f));
        }
        if (look.Spots)
        {
            canvas.FillEllipse(body + new Vector2(-6f, -2f), 6f, 4.5f, p["outline"]);
            canvas.FillEllipse(body + new Vector2(8f, 3f), 4.5f, 3.5f, p["outline"]);
            canvas.FillEllipse(body + new Vector2(-13f, 5f), 3f, 2.5f, p["outline"]);
        }
        if (look.Hump)
        {
            canvas.FillEllipse(body + new Vector2(-2f, -look.BodyY * 0.9f), look.BodyX * 0.5f, look.BodyY * 0.7f, look.Coat);
            canvas.FillEllipse(body + new Vector2(-4f, -look.BodyY * 1.1f), look.BodyX * 0.3f, look.BodyY * 0.35f, Palette.Lighten(look.Coat, 0.12f));
        }
        Leg(body.X - back + 7f - spread, look.Leg);
        Leg(body.X + front - 7f + spread, look.Leg);

        // Neck and head at the front (right); a longer neck lifts the head.
        Vector2 shoulder = body + new Vector2(look.BodyX * 0.7f, -look.BodyY * 0.3f);
        Vector2 head = shoulder + new Vector2(7f + (look.Neck * 3f), -look.Neck * 14f);
        if (look.Neck > 0.3f)
            canvas.Stroke([shoulder, head], 7f, look.Coat, closed: false);
        if (look.Mane)
            canvas.Stroke([shoulder + new Vector2(-2f, -4f), head + new Vector2(-3f, -2f)], 3f, p["outline"], closed: false);
        canvas.FillEllipse(head + new Vector2(3f, 1f), 7.5f, 5f, look.Head);
        canvas.FillEllipse(head + new Vector2(8f, 2.5f), 3.6f, 3.2f, Palette.Darken(look.Head, 0.18f));
        canvas.FillEllipse(head + new Vector2(-2f, -3.5f), 2.8f, 1.6f, Palette.Darken(look.Head, 0.25f));
        canvas.FillEllipse(head + new Vector2(4.5f, -1f), 1.3f, 1.3f, look.Head.R > 200 && look.Head.G > 200 ? p["outline"] : p["white"]);
        if (look.Horns)
            canvas.Stroke([head + new Vector2(0f, -4f), head + new Vector2(-3f, -10f), head + new Vector2(-6f, -11f)], 1.8f, p["wall_stone"], closed: false);
        if (look.Antlers)
        {
            Color32 antler = p["wall_cream"];
            Vector2 root = head + new Vector2(-1f, -4f);
            canvas.Stroke([root, root + new Vector2(-2f, -9f), root + new Vector2(-7f, -15f)], 1.6f, antler, closed: false);
            canvas.Stroke([root + new Vector2(-2f, -9f), root + new Vector2(3f, -14f)], 1.4f, antler, closed: false);
            canvas.Stroke([root + new Vector2(-1f, -5f), root + new Vector2(-6f, -8f)], 1.4f, antler, closed: false);
        }
        canvas.Stroke(Canvas.Ellipse(body, look.BodyX, look.BodyY), 1.1f, p["outline"].WithAlpha(110));
        return ToSprite(kind + frame, canvas, foot);
    }

    static Sprite ToSprite(string name, Canvas canvas, Vector2 anchor)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        var pivot = new Vector2(anchor.X / canvas.Width, 1f - (anchor.Y / canvas.Height));
        return new Sprite(texture, new Rect(0, 0, canvas.Width, canvas.Height), pivot, 1f, name);
    }
}
