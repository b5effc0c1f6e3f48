using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>The living island's small pictures, drawn with the art toolkit on first use: a raindrop, a smoke puff, a balloon, a rock.</summary>
public static class LifeArt
{
    static readonly ArtCache<Sprite> _sprites = new();

    public static Sprite Raindrop => Get("LifeRaindrop", DrawRaindrop);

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
        var canvas = new Canvas(6, 28);
        canvas.Stroke([new Vector2(3f, 1f), new Vector2(3f, 27f)], 2.2f, GameArt.Palette["rain"], closed: false);
        return ToSprite(name, canvas, new Vector2(3f, 14f));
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
