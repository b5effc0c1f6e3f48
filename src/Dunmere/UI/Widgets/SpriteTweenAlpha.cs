using Stage;

namespace DUN;

/// <summary>Fades a world sprite between two alphas as a tween, and can remove its object when done.</summary>
public sealed class SpriteTweenAlpha : Tween
{
    public SpriteRenderer? sprite { get; set; }

    public float from { get; set; } = 1f;

    public float to { get; set; } = 1f;

    public bool destroyOnFinish { get; set; }

    /// <summary>Applies a factor as the toolkit drives it (exposed so a caller can set a pose directly).</summary>
    public void Sample(float factor, bool isFinished) => Apply(factor, isFinished);

    /// <inheritdoc/>
    protected override void Apply(float factor, bool finished)
    {
        if (sprite == null)
            return;
        Color c = sprite.Color;
        sprite.Color = c with { A = from + (Math.Clamp(factor, 0f, 1f) * (to - from)) };
        if (finished && destroyOnFinish)
            Destroy(sprite.SceneObject);
    }
}
