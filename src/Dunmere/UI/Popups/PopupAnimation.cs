using System.Numerics;
using Stage;

/// <summary>How every popup comes and goes: its panel fades in while its window grows a little into place.</summary>
public static class PopupAnimation
{
    /// <summary>Seconds the popup takes to come in (and to go).</summary>
    public const float Duration = 0.22f;

    /// <summary>The window's scale when it starts coming in.</summary>
    public const float StartScale = 0.8f;

    /// <summary>The fade on the view's object (its panel) and the scale on the window: the popup view's tweens.</summary>
    public static Tween[] Add(SceneObject viewObject, SceneObject window)
    {
        ArgumentNullException.ThrowIfNull(viewObject);
        ArgumentNullException.ThrowIfNull(window);
        TweenAlpha fade = viewObject.AddComponent<TweenAlpha>();
        fade.FromAlpha = 0f;
        fade.ToAlpha = 1f;
        fade.Duration = Duration;
        fade.Ease = Ease.QuadOut;
        fade.IgnoreTimeScale = true;
        TweenScale grow = window.AddComponent<TweenScale>();
        grow.From = new Vector3(StartScale, StartScale, 1f);
        grow.To = Vector3.One;
        grow.Duration = Duration;
        grow.Ease = Ease.BackOut;
        grow.IgnoreTimeScale = true;
        return [fade, grow];
    }
}
