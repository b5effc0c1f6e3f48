/*
 * Raises both clock scales when the effect starts and sets them to 1 when it ends, each time
 * through SetScale, which logs a warning and changes nothing when there is no clock.
 */
using Stage;
using VARNE.Scheduling;

/// <summary>The cinema's effect: the game clock runs twice as fast, animations four times.</summary>
public class CinemaAdBuildingEffect : AdBuildingEffect
{
    public const double TimeScaleIncreaseTo = 2.0;
    public const double AnimationTimeScaleMultiplier = 2.0;

    public override void StartEffect() => SetScale(TimeScaleIncreaseTo, AnimationTimeScaleMultiplier);

    public override void EndEffect()
    {
        SetScale(1.0, 1.0);
        base.EndEffect();
    }

    static void SetScale(double gameScale, double animationMultiplier)
    {
        if (Timing.Instance is { } clock)
            clock.SetGameScale(gameScale, animationMultiplier);
        else
            Log.Warning("The cinema effect found no game clock to change.");
    }
}
