/*
 * Turns linear progress into an eased factor with stateless arithmetic, one formula per curve.
 * TweenTimeline.Factor passes its raw progress to Evaluate, and the tweens blend their start and
 * end values by the result. The back and elastic curves leave 0..1 between their ends, so a blend
 * that clamps the factor would flatten them.
 */
namespace Stage;

/// <summary>Evaluates <see cref="Ease"/> curves. Every curve maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: with this value BackIn dips to about -0.1 near t =
    /// 0.42.
    /// </summary>
    const float BackOvershoot = 1.70158f;

    /// <summary>The factor for progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.QuadIn:
                return t * t;
            case Ease.QuadOut:
                return t * (2f - t);
            case Ease.QuadInOut:
                // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.CubicIn:
                return t * t * t;
            case Ease.CubicOut:
                {
                    float u = 1f - t;
                    return 1f - (u * u * u);
                }
            case Ease.CubicInOut:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.SineIn:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.SineOut:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.SineInOut:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.SmoothStep:
                return t * t * (3f - (2f * t));
            case Ease.BackIn:
                return (t * t * t * (BackOvershoot + 1f)) - (BackOvershoot * t * t);
            case Ease.BackOut:
                {
                    float u = t - 1f;
                    return 1f + (u * u * u * (BackOvershoot + 1f)) + (BackOvershoot * u * u);
                }
            case Ease.BounceOut:
                return BounceOut(t);
            case Ease.ElasticOut:
                // The formula gives about 1.0005 at t = 1, so the ends are returned exactly.
                if (t is 0f or 1f)
                    return t;
                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f;
            // Linear lands here, as does any undefined enum value.
            default:
                return t;
        }
    }

    static float BounceOut(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1/d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            // Centres t on this arc's low point, 0.75; at t = 1/d the offset is -0.5/d, giving
            // 0.25 + 0.75 = 1, which joins the previous arc.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
