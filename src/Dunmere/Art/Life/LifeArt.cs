using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>The living island's small pictures, drawn with the art toolkit on first use: a raindrop and its splash, a snowflake, a lightning bolt, a smoke puff, a balloon, a rock.</summary>
public static class LifeArt
{
    static readonly ArtCache<Sprite> _sprites = new();

    public static Sprite Raindrop => Get("LifeRaindrop", DrawRaindrop);

    public static Sprite Splash => Get("LifeSplash", DrawSplash);

    public static Sprite Snowflake => Get("LifeSnowflake", DrawSnowflake);

    public static Sprite Bolt => Get("LifeBolt", DrawBolt);

    public static Sprite Puff => Get("LifePuff", DrawPuff);

    public static Sprite CashBalloon => Get("LifeBalloonCash", n => DrawBalloon(n, GameArt.Palette["cash"]));

    public static Sprite XPBalloon => Get("LifeBalloonXP", n => DrawBalloon(n, GameArt.Palette["xp"]));

    public static Sprite Flash => Get("LifeFlash", DrawFlash);

    public static Sprite CashCoin => Get("LifeCoinCash", n => DrawCoin(n, GameArt.Palette["cash"]));

    public static Sprite XPCoin => Get("LifeCoinXP", n => DrawCoin(n, GameArt.Palette["xp"]));

    static Sprite DrawCoin(string name, Color32 coin)
    {
        var canvas = new Canvas(40, 40);
        canvas.FillEllipse(new Vector2(20f, 20f), 18f, 18f, Palette.Darken(coin, 0.3f));
        canvas.FillEllipse(new Vector2(20f, 20f), 15f, 15f, coin);
        canvas.FillEllipse(new Vector2(16f, 15f), 5f, 4f, Palette.Lighten(coin, 0.4f));
        return ToSprite(name, canvas, new Vector2(20f, 20f));
    }

    static Sprite Get(string name, Func<string, Sprite> draw) => _sprites.Get(name, draw);

    static Sprite DrawRaindrop(string name)
    {
        // A thin streak slanted the way the drops fall (down and a little to the left), fading to its tail.
        var canvas = new Canvas(12, 32);
        Color32 rain = GameArt.Palette["rain"];
        var head = new Vector2(2.5f, 30f);
        var tail = new Vector2(9.5f, 2f);
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = Vector2.Lerp(tail, head, i / 4f), b = Vector2.Lerp(tail, head, (i + 1) / 4f);
            canvas.Stroke([a, b], 1.1f, rain.WithAlpha((byte)(70 + (i * 60))), closed: false);
        }
        return ToSprite(name, canvas, new Vector2(6f, 16f));
    }

    static Sprite DrawSnowflake(string name)
    {
        // A soft flake: a bright core in a faint halo, round so that it reads at any size the view gives it.
        var canvas = new Canvas(12, 12);
        var c = new Vector2(6f, 6f);
        canvas.FillEllipse(c, 5.5f, 5.5f, new Color32(255, 255, 255, 70));
        canvas.FillEllipse(c, 3.6f, 3.6f, new Color32(255, 255, 255, 170));
        canvas.FillEllipse(c, 2.2f, 2.2f, new Color32(255, 255, 255, 255));
        return ToSprite(name, canvas, c);
    }

    static Sprite DrawSplash(string name)
    {
        // A drop landing: a flat ring on the ground and two droplets thrown up.
        var canvas = new Canvas(24, 14);
        Color32 rain = Palette.Lighten(GameArt.Palette["rain"], 0.3f);
        canvas.Stroke(Canvas.Ellipse(new Vector2(12f, 10f), 9f, 3f), 1f, rain.WithAlpha(200));
        canvas.FillEllipse(new Vector2(8f, 5f), 1.1f, 1.3f, rain);
        canvas.FillEllipse(new Vector2(15f, 3.5f), 1f, 1.2f, rain);
        return ToSprite(name, canvas, new Vector2(12f, 10f));
    }

    static Sprite DrawBolt(string name)
    {
        // A forked bolt with a soft glow round it, drawn on a square that the overlay stretches over a
        // wide screen: the bolt is drawn narrow so that it stands upright once stretched.
        const int size = 256;
        var canvas = new Canvas(size, size);
        Vector2[] main = [new(150f, 0f), new(140f, 40f), new(152f, 62f), new(128f, 110f), new(138f, 128f), new(116f, 180f), new(124f, 196f), new(108f, 240f)];
        Vector2[] fork = [new(138f, 128f), new(156f, 150f), new(150f, 172f), new(166f, 200f)];
        // Many faint wide strokes under narrower ones add up to a smooth glow.
        for (int r = 16; r >= 1; r--)
            canvas.Stroke(main, r * 2.4f, new Color32(200, 215, 255, 14), closed: false);
        canvas.Stroke(main, 5f, new Color32(210, 225, 255, 230), closed: false);
        canvas.Stroke(fork, 3f, new Color32(210, 225, 255, 200), closed: false);
        canvas.Stroke(main, 2f, new Color32(255, 255, 255, 255), closed: false);
        canvas.Stroke(fork, 1.2f, new Color32(255, 255, 255, 255), closed: false);
        return ToSprite(name, canvas, new Vector2(size / 2f, size / 2f), pixelsPerUnit: size);
    }

    static Sprite DrawPuff(string name)
    {
        var canvas = new Canvas(32, 32);
        canvas.FillEllipse(new Vector2(16f, 16f), 14f, 14f, GameArt.Palette["smoke"]);
        canvas.FillEllipse(new Vector2(12f, 12f), 7f, 7f, new Color32(250, 250, 252, 160));
        return ToSprite(name, canvas, new Vector2(16f, 16f));
    }

    static Sprite DrawBalloon(string name, Color32 coin)
    {
        // A white speech balloon with its tail down and the reward's coin in it.
        var canvas = new Canvas(64, 64);
        Color32 edge = new(60, 60, 70, 255);
        canvas.FillPolygon([new Vector2(26f, 44f), new Vector2(38f, 44f), new Vector2(30f, 60f)], edge);
        canvas.FillEllipse(new Vector2(32f, 26f), 28f, 22f, edge);
        canvas.FillEllipse(new Vector2(32f, 26f), 25f, 19f, new Color32(255, 255, 255, 255));
        canvas.FillPolygon([new Vector2(28f, 42f), new Vector2(36f, 42f), new Vector2(30f, 55f)], new Color32(255, 255, 255, 255));
        canvas.FillEllipse(new Vector2(32f, 26f), 12f, 12f, Palette.Darken(coin, 0.25f));
        canvas.FillEllipse(new Vector2(32f, 26f), 9.5f, 9.5f, coin);
        return ToSprite(name, canvas, new Vector2(30f, 62f));
    }

    static Sprite DrawFlash(string name)
    {
        var canvas = new Canvas(4, 4);
        canvas.Clear(new Color32(255, 255, 255, 255));
        return ToSprite(name, canvas, new Vector2(2f, 2f), pixelsPerUnit: 4f);
    }

    static Sprite ToSprite(string name, Canvas canvas, Vector2 anchor, float pixelsPerUnit = 1f)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        var pivot = new Vector2(anchor.X / canvas.Width, 1f - (anchor.Y / canvas.Height));
        return new Sprite(texture, new Rect(0, 0, canvas.Width, canvas.Height), pivot, pixelsPerUnit, name);
    }
}
