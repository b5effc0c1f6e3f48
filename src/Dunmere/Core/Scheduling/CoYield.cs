using System.Collections;
using Stage;

namespace VARNE.Scheduling;

/// <summary>The general wait statement: a routine, a web request, an engine wait, a game time or the next pass.</summary>
public sealed class CoYield : IYieldStatement
{
    public enum YieldType
    {
        Enumerator = 0,
        WWW = 1,
        EngineYield = 2,
        VARNEYield = 3,
        NullYield = 4,
    }

    readonly object? _yieldable;
    readonly YieldType _type;

    public CoYield()
    {
        _type = YieldType.NullYield;
    }

    CoYield(object? yieldable, YieldType type)
    {
        _yieldable = yieldable;
        _type = type;
    }

    public YieldType Type => _type;

    /// <summary>Waits for the request to finish.</summary>
    public static CoYield On(WebRequest request) => new(request, YieldType.WWW);

    /// <summary>Waits until the game clock reaches <paramref name="gameTime"/> (seconds).</summary>
    public static CoYield On(double gameTime) => new(gameTime, YieldType.VARNEYield);

    /// <summary>Waits <paramref name="seconds"/> of the engine's scaled frame time.</summary>
    public static CoYield On(float seconds) => new(new WaitForSeconds(seconds), YieldType.EngineYield);

    public static CoYield On(WaitForSeconds wait) => new(wait, YieldType.EngineYield);

    public static CoYield On(WaitForSecondsRealtime wait) => new(wait, YieldType.EngineYield);

    public static CoYield On(WaitForEndOfFrame wait) => new(wait, YieldType.EngineYield);

    public static CoYield On(CustomWait wait) => new(wait, YieldType.EngineYield);

    /// <summary>Waits for an engine operation (a scene load and the like) to finish.</summary>
    public static CoYield On(AsyncOperation operation) => new(operation, YieldType.EngineYield);

    /// <summary>Waits for another routine, written in the terms of the scheduler that runs it, to end.</summary>
    public static CoYield On(IEnumerator routine) => new(routine, YieldType.Enumerator);

    /// <summary>Waits for the next pass.</summary>
    public static CoYield NextFrame() => new(null, YieldType.NullYield);

    public object? EngineYieldable() => EngineYieldable(null);

    public object? EngineYieldable(Component? runner) => _type switch
    {
        YieldType.Enumerator => StartOn(runner),
        YieldType.WWW or YieldType.EngineYield => _yieldable ?? Fail(NullPayloadMessage()),
        YieldType.VARNEYield => WarnGameClockWait(),
        _ => null,
    };

    public object? VARNEYieldable() => _type switch
    {
        YieldType.Enumerator => _yieldable as IEnumerator ?? Fail("The busy routine of " + this + " was null."),
        YieldType.WWW or YieldType.EngineYield or YieldType.VARNEYield => _yieldable ?? Fail(NullPayloadMessage()),
        _ => null,
    };

    object StartOn(Component? runner)
    {
        if (runner is null)
            return Fail("A busy routine cannot be used as an engine wait without a runner.");
        if (_yieldable is not IEnumerator routine)
            return Fail("The busy routine of " + this + " was null.");
        return runner.StartRoutine(routine);
    }

    public override string ToString() => "CoYield(" + _type + ")";

    static object? WarnGameClockWait()
    {
        // The engine's own routines know nothing of the game clock; the next frame is the nearest it can do.
        Log.Warning("A game-clock wait was handed to the engine scheduler; it resumes in the next frame instead.");
        return null;
    }

    string NullPayloadMessage() => "The wait object of " + this + " was null.";

    static object Fail(string message)
    {
        Log.Error(message);
        throw new SchedulerException(message);
    }
}
