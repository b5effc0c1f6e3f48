using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>
/// The pictures of the playable island's surroundings, drawn with the art toolkit on first use: a piece
/// of open sea with wave glints, a sand shoal and a cloud.
/// </summary>
public static class PlayArt
{
    static readonly ArtCache<Sprite> _sprites = new();

    public static Sprite Sea => Get("PlaySea", DrawSea);

    public static Sprite Shoal => Get("PlayShoal", DrawShoal);

    public static Sprite Cloud => CloudOf(0);

    /// <summary>How many cloud shapes there are.</summary>
    public const int CloudShapes = 3;

    /// <summary>One of the cloud shapes (any number picks one), opaque: the renderer's colour makes it see-through, evenly.</summary>
    public static Sprite CloudOf(int shape)
    {
        int k = ((shape % CloudShapes) + CloudShapes) % CloudShapes;
        return Get(k == 0 ? "PlayCloud" : "PlayCloud" + k, n => DrawCloud(n, k));
    }

    /// <summary>The soft shadow a cloud casts on the ground, opaque like the clouds.</summary>
    public static Sprite CloudShadow => Get("PlayCloudShadow", DrawCloudShadow);

    static Sprite Get(string name, Func<string, Sprite> draw) => _sprites.Get(name, draw);

    static Sprite DrawSea(string name)
    {
        // One piece of the sea field: transparent, so the camera's sea colour shows, with a few wave glints
        // placed by a fixed hash so every piece looks alike and the field reads as one surface.
        Palette p = GameArt.Palette;
        const int size = 580;
        var canvas = new Canvas(size, size);
        Color32 light = p["water_turquoise"].WithAlpha(70), foam = p["foam"].WithAlpha(60);
        for (int k = 0; k < 22; k++)
        {
            float x = Hash(k, 1) * (size - 60) + 30, y = Hash(k, 2) * (size - 40) + 20;
            float w = 18f + (Hash(k, 3) * 26f);
            Vector2[] wave =
            [
                new(x - w, y + 3f), new(x - (w * 0.5f), y - 3f), new(x, y + 2f), new(x + (w * 0.5f), y - 3f), new(x + w, y + 3f),
            ];
            canvas.Stroke(wave, 2.2f, k % 3 == 0 ? foam : light, closed: false);
        }
        return ToSprite(name, canvas, new Vector2(size / 2f, size / 2f));
    }

    static Sprite DrawShoal(string name)
    {
        Palette p = GameArt.Palette;
        var canvas = new Canvas(300, 150);
        var c = new Vector2(150f, 75f);
        canvas.FillEllipse(c, 140f, 62f, p["water_shallow"].WithAlpha(150));
        canvas.FillEllipse(c + new Vector2(0f, 2f), 112f, 44f, p["foam"].WithAlpha(170));
        canvas.FillEllipse(c, 104f, 38f, p["sand"]);
        canvas.FillEllipse(c - new Vector2(12f, 8f), 70f, 20f, p["sand_light"]);
        canvas.FillEllipse(c + new Vector2(40f, 6f), 14f, 8f, p["rock"]);
        canvas.FillEllipse(c + new Vector2(38f, 3f), 9f, 5f, Palette.Lighten(p["rock"], 0.2f));
        return ToSprite(name, canvas, c);
    }

    static Sprite DrawCloud(string name, int shape)
    {
        Palette p = GameArt.Palette;
        var canvas = new Canvas(520, 240);
        Color32 body = p["cloud"], shade = Palette.Darken(p["cloud"], 0.16f), light = Palette.Lighten(p["cloud"], 0.6f);
        (float x, float y, float rx, float ry)[] puffs = shape switch
        {
            // A long low bank, a tall heap and a small pair: clouds that do not look stamped.
            1 => [(120f, 160f, 90f, 42f), (220f, 135f, 100f, 62f), (330f, 145f, 95f, 55f), (420f, 165f, 70f, 36f), (270f, 175f, 200f, 34f)],
            2 => [(200f, 150f, 85f, 56f), (300f, 120f, 95f, 76f), (360f, 160f, 70f, 44f), (270f, 178f, 130f, 32f)],
            _ => [(150f, 150f, 110f, 62f), (270f, 118f, 130f, 82f), (390f, 150f, 105f, 60f), (260f, 170f, 190f, 48f)],
        };
        // Opaque puffs over one another make one even body; soft edges come from the blur.
        foreach ((float x, float y, float rx, float ry) in puffs)
            canvas.SoftShadow(Canvas.Ellipse(new Vector2(x, y + 14f), rx, ry), Vector2.Zero, 5f, shade);
        foreach ((float x, float y, float rx, float ry) in puffs)
            canvas.SoftShadow(Canvas.Ellipse(new Vector2(x, y), rx * 0.97f, ry * 0.94f), Vector2.Zero, 4f, body);
        // Light from the upper left catches the tops of the first puffs.
        for (int i = 0; i < puffs.Length - 1; i++)
        {
            (float x, float y, float rx, float ry) = puffs[i];
            canvas.SoftShadow(Canvas.Ellipse(new Vector2(x - (rx * 0.25f), y - (ry * 0.4f)), rx * 0.5f, ry * 0.35f), Vector2.Zero, 8f, light.WithAlpha(150));
        }
        return ToSprite(name, canvas, new Vector2(260f, 120f));
    }

    static Sprite DrawCloudShadow(string name)
    {
        var canvas = new Canvas(400, 180);
        canvas.SoftShadow(Canvas.Ellipse(new Vector2(200f, 90f), 160f, 60f), Vector2.Zero, 18f, GameArt.Palette["shadow"]);
        return ToSprite(name, canvas, new Vector2(200f, 90f));
    }

    static float Hash(int k, int salt)
    {
        uint h = (uint)((k * 73856093) ^ (salt * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    static Sprite ToSprite(string name, Canvas canvas, Vector2 anchor)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        var pivot = new Vector2(anchor.X / canvas.Width, 1f - (anchor.Y / canvas.Height));
        return new Sprite(texture, new Rect(0, 0, canvas.Width, canvas.Height), pivot, 1f, name);
    }
}
