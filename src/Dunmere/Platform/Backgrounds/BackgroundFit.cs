using System.Numerics;
using Stage;

namespace DUN;

/// <summary>
/// Scales a background sprite so that it covers an area of the scene, whatever resolution the picture
/// came in: the built-in picture, the downloaded one and a cut-down decode all fill the same sea.
/// </summary>
public sealed class BackgroundFit : Component
{
    /// <summary>The scene area to cover (x and y; z is the background's depth).</summary>
    public Bounds area;
    public SpriteRenderer? spriteRenderer;

    Sprite? _fitted;

    /// <inheritdoc/>
    protected override void OnLateUpdate() => Fit();

    /// <summary>Fits the current sprite now (also each frame the sprite has changed).</summary>
    public void Fit()
    {
        Sprite? sprite = spriteRenderer?.Sprite;
        if (sprite == null || ReferenceEquals(sprite, _fitted) || sprite.Size.X <= 0 || sprite.Size.Y <= 0)
            return;
        _fitted = sprite;
        float scale = MathF.Max(area.Size.X / sprite.Size.X, area.Size.Y / sprite.Size.Y);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        // The sprite hangs from its top-left corner.
        Transform.Position = new Vector3(area.Min.X, area.Max.Y, area.Center.Z);
    }
}
