using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>Small scale and position tweens the building overlays play on their objects.</summary>
public static class TweenHelper
{
    /// <summary>An object that never flashes: the tree whose sprite is drawn at a fixed size.</summary>
    public const string NoFlashName = "scenery_tree_7";

    /// <summary>Scales up by <paramref name="toScale"/> and back over the duration, then restores the scale; none when already scaling.</summary>
    public static TweenScale? FlashScale(SceneObject target, float toScale, float duration, Ease method)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Name == NoFlashName || target.GetComponent<TweenScale>() != null)
            return null;
        Vector3 original = target.Transform.LocalScale;
        TweenScale tween = target.AddComponent<TweenScale>();
        tween.From = original;
        tween.To = original * toScale;
        tween.Duration = duration / 2f;
        tween.Ease = method;
        tween.Style = TweenStyle.Once;
        bool back = false;
        tween.Finished += t =>
        {
            if (!back)
            {
                back = true;
                t.PlayReverse();
                return;
            }
            SceneObject.Destroy(t);
            target.Transform.LocalScale = original;
        };
        tween.PlayForward();
        return tween;
    }

    /// <summary>Moves the object to (x, y, 0) over the duration, then removes the tween and calls the action; a running move is kept.</summary>
    public static TweenPosition AnimateTo(SceneObject target, Vector2 position, float duration, Ease method, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenPosition? running = target.GetComponent<TweenPosition>();
        if (running != null)
            return running;
        TweenPosition tween = target.AddComponent<TweenPosition>();
        tween.From = target.Transform.LocalPosition;
        tween.To = new Vector3(position.X, position.Y, 0f);
        tween.Duration = duration;
        tween.Ease = method;
        tween.Style = TweenStyle.Once;
        tween.Finished += t =>
        {
            SceneObject.Destroy(t);
            onComplete?.Invoke();
        };
        tween.PlayForward();
        return tween;
    }

    /// <summary>Scales from <paramref name="fromScale"/> × the scale to (1 − fromScale) × the scale; the tween stays and is handed to the action.</summary>
    public static TweenScale SingleScale(SceneObject target, float fromScale, float duration, Ease method, Action<Tween>? onComplete) =>
        SingleScale(target, new Vector3(fromScale), new Vector3(1f - fromScale), duration, method, onComplete);

    /// <summary>Scales from the scale × <paramref name="from"/> to the scale × <paramref name="to"/>, per axis.</summary>
    public static TweenScale SingleScale(SceneObject target, Vector3 from, Vector3 to, float duration, Ease method, Action<Tween>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(target);
        Vector3 current = target.Transform.LocalScale;
        TweenScale tween = target.GetComponent<TweenScale>() ?? target.AddComponent<TweenScale>();
        tween.From = current * from;
        tween.To = current * to;
        tween.Duration = duration;
        tween.Ease = method;
        tween.Style = TweenStyle.Once;
        if (onComplete != null)
            tween.Finished += t => onComplete(t);
        tween.PlayForward();
        return tween;
    }

    /// <summary>Scales between the scale and the scale × <paramref name="toScale"/> back and forth, endlessly.</summary>
    public static TweenScale PingPongScale(SceneObject target, float toScale, float duration, Ease method)
    {
        ArgumentNullException.ThrowIfNull(target);
        Vector3 current = target.Transform.LocalScale;
        TweenScale tween = target.GetComponent<TweenScale>() ?? target.AddComponent<TweenScale>();
        tween.From = current;
        tween.To = current * toScale;
        tween.Duration = duration;
        tween.Ease = method;
        tween.Style = TweenStyle.PingPong;
        tween.PlayForward();
        return tween;
    }
}
