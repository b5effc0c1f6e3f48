using System.Numerics;
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DUN;

/// <summary>Fits a building's pictures (its main sprite and, for two-part buildings, its bottom sprite) into an icon canvas of a popup row.</summary>
public static class SpriteAligner
{
    const float MinimumCanvasHeight = 100f;

    /// <summary>The x and y of a vector.</summary>
    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Shows the building's main sprite in <paramref name="frontSprite"/>, sized to fit the canvas; the
    /// canvas height the row should take when the picture is lower than the canvas, else -1.
    /// </summary>
    public static int SetupBuildingSprites(Building building, Vector2 iconCanvas, EngineSpriteWidget frontSprite) =>
        SetupSprites(building.tile?.spriteRenderer?.Sprite, building.tile?.bottomRenderer?.Sprite, iconCanvas, frontSprite, null);

    /// <summary>As the one-picture form, and shows the bottom sprite (when there is one) in <paramref name="backSprite"/>, both at one scale and aligned.</summary>
    public static int SetupBuildingSprites(Building building, Vector2 iconCanvas, EngineSpriteWidget frontSprite, EngineSpriteWidget backSprite) =>
        SetupSprites(building.tile?.spriteRenderer?.Sprite, building.tile?.bottomRenderer?.Sprite, iconCanvas, frontSprite, backSprite);

    /// <summary>The fitting itself, for a main sprite and an optional bottom sprite; without <paramref name="backSprite"/> the one-picture form.</summary>
    public static int SetupSprites(Sprite? front, Sprite? bottom, Vector2 iconCanvas, EngineSpriteWidget frontSprite, EngineSpriteWidget? backSprite)
    {
        frontSprite.Sprite = front;
        int result = -1;
        Vector2 frontBounds = frontSprite.SpriteSize;
        if (iconCanvas.Y > frontBounds.Y)
        {
            iconCanvas.Y = MathF.Max(frontBounds.Y, MinimumCanvasHeight);
            result = RoundEven(iconCanvas.Y);
        }
        if (bottom is not null && iconCanvas.Y > bottom.Size.Y)
        {
            iconCanvas.Y = MathF.Max(bottom.Size.Y, MinimumCanvasHeight);
            result = RoundEven(iconCanvas.Y);
        }
        Rect frontRect = frontSprite.TextureRect;
        float s = Scale(frontBounds.X / iconCanvas.X, frontRect.Height / iconCanvas.Y);
        if (backSprite is null || bottom is null)
        {
            frontSprite.SetSize(RoundEven(frontRect.Width / s), RoundEven(frontRect.Height / s));
            if (backSprite is not null)
                backSprite.Enabled = false;
            return result;
        }
        backSprite.Sprite = bottom;
        Vector2 backBounds = backSprite.SpriteSize;
        Rect backRect = backSprite.TextureRect;
        s = Scale(s, Scale(backBounds.X / iconCanvas.X, backBounds.Y / iconCanvas.Y));
        backSprite.Enabled = true;
        frontSprite.SetSize(RoundEven(frontRect.Width / s), RoundEven(frontRect.Height / s));
        backSprite.SetSize(RoundEven(backRect.Width / s), RoundEven(backRect.Height / s));
        Vector2 offset = ((((frontBounds - frontRect.Size) - (backBounds - backRect.Size)) / s) * 0.5f)
            - ((frontSprite.TextureRectOffset - backSprite.TextureRectOffset) / s);
        backSprite.Transform.LocalPosition = new Vector3(offset, 0f);
        return result;
    }

    // A canvas of zero size gives infinite ratios; fall back to showing the picture as it is.
    static float Scale(float a, float b)
    {
        float s = MathF.Max(a, b);
        return float.IsFinite(s) && s > 0f ? s : 1f;
    }

    static int RoundEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
