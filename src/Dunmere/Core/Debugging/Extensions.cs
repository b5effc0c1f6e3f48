using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>Helpers over the engine's objects.</summary>
public static class Extensions
{
    /// <summary>Drawn just in front of the parent, so the child is never hidden behind it.</summary>
    const float DepthOffset = -0.0001f;

    /// <summary>
    /// Makes <paramref name="child"/> a child of <paramref name="parent"/> and places it at one of nine points
    /// of the parent's sprite, measured in the pixels of the sprite's texture with the sprite's foot as the
    /// origin. Without a sprite, or for any other alignment, the child sits at the parent's origin.
    /// </summary>
    public static void AttachChildTransform(this Transform parent, Transform child, Alignment alignment)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(parent, worldPositionStays: false);
        Vector2 offset = Vector2.Zero;
        if (parent.SceneObject.GetComponent<SpriteRenderer>() is { Sprite: { } sprite })
        {
            float w = sprite.Texture.Width;
            float h = sprite.Texture.Height;
            offset = alignment switch
            {
                Alignment.Center => new Vector2(0, h / 2),
                Alignment.TopLeft => new Vector2(-w / 2, h),
                Alignment.TopCenter => new Vector2(0, h),
                Alignment.TopRight => new Vector2(w / 2, h),
                Alignment.LeftCenter => new Vector2(-w / 2, h / 2),
                Alignment.RightCenter => new Vector2(w / 2, h / 2),
                Alignment.BottomLeft => new Vector2(-w / 2, 0),
                Alignment.BottomCenter => Vector2.Zero,
                Alignment.BottomRight => new Vector2(w / 2, 0),
                _ => Vector2.Zero,
            };
        }
        child.LocalPosition = new Vector3(offset, DepthOffset);
    }
}
