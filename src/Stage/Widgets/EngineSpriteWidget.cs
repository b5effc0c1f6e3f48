using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// Shows an engine sprite (one a sprite renderer would draw, such as a building's picture) in the UI,
/// with what fitting it needs: its size in world units, its rectangle in the packed texture and that
/// rectangle's offset from the sprite's own box (zero for sprites that are not trimmed).
/// </summary>
public sealed class EngineSpriteWidget : SpriteWidget
{
    /// <summary>The sprite's size in world units (0 without a sprite).</summary>
    public Vector2 SpriteSize => Sprite?.Size ?? Vector2.Zero;

    /// <summary>The sprite's rectangle in its texture, in pixels.</summary>
    public Rect TextureRect => Sprite?.Rect ?? default;

    /// <summary>The texture rectangle's offset inside the sprite's box, in pixels; Stage's atlases do not trim, so it is zero.</summary>
    public Vector2 TextureRectOffset => Vector2.Zero;
}
