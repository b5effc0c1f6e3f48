using System.Numerics;
using DUN.Art.UI;
using Stage;

/// <summary>
/// One pling: a picture and a value that rise 100 world units from where they were shown and fade
/// over the pling's time, then destroy themselves.
/// </summary>
public class Pling : Component
{
    /// <summary>How far a pling rises in world units.</summary>
    public const float RiseHeight = 100f;

    public SpriteRenderer? Sprite;
    public TextRenderer? Value;

    /// <summary>Where the pling started.</summary>
    public Vector3 Start { get; private set; }

    public void Show(string? spriteName, string value, Vector3 start, float time)
    {
        var picture = new SceneObject("Sprite", Transform);
        picture.Transform.LocalPosition = new Vector3(-22f, 0f, 0f);
        Sprite = picture.AddComponent<SpriteRenderer>();
        Sprite.Sprite = spriteName != null && UIAtlas.Has(spriteName) ? UIAtlas.Get(spriteName) : null;
        Sprite.SortingLayerName = SortingLayers.Effects;
        Sprite.SortingOrder = 800;
        var label = new SceneObject("Value", Transform);
        label.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        Value = label.AddComponent<TextRenderer>();
        Value.Fonts = UITheme.Fonts;
        Value.FontSize = 22;
        Value.Anchor = new Vector2(0f, 0.5f);
        Value.Alignment = TextAlignment.Left;
        Value.OutlineColor = new Color(0f, 0f, 0f, 0.9f);
        Value.OutlineWidth = 2f;
        Value.SortingLayerName = SortingLayers.Effects;
        Value.SortingOrder = 801;
        Value.Text = value ?? string.Empty;
        float k = OverlayUI.UnitScale;
        Transform.LocalScale = new Vector3(k, k, 1f);
        Start = start;
        Transform.Position = start;
        StartRoutine(DoShow(start, time));
    }

    /// <summary>The pling's place and opacity after <paramref name="elapsed"/> of <paramref name="time"/> seconds.</summary>
    public static (Vector3 Position, float Alpha) At(Vector3 start, float elapsed, float time)
    {
        float t = time > 0 ? Math.Clamp(elapsed / time, 0f, 1f) : 1f;
        // Fully seen for the first half, then fading out by the top.
        float alpha = t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f);
        return (start + (new Vector3(0f, RiseHeight, 0f) * t), alpha);
    }

    System.Collections.IEnumerator DoShow(Vector3 start, float time)
    {
        float current = 0f;
        while (current < time)
        {
            current += Time.DeltaTime;
            (Vector3 p, float a) = At(start, current, time);
            Transform.Position = p;
            if (Sprite != null)
                Sprite.Color = new Color(1f, 1f, 1f, a);
            if (Value != null)
                Value.Color = new Color(1f, 1f, 1f, a);
            yield return null;
        }
        Hide();
    }

    public void Hide() => SceneObject.Destroy(SceneObject);
}
