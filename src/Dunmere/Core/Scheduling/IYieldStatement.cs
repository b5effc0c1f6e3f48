namespace VARNE.Scheduling;

/// <summary>
/// A wait handed out by a routine given to an <see cref="IScheduler"/>. Each scheduler asks the statement
/// for the wait in its own terms, so one routine runs unchanged on either scheduler.
/// </summary>
public interface IYieldStatement
{
    /// <summary>The wait in the engine scheduler's terms, with no runner for nested routines.</summary>
    object? EngineYieldable();

    /// <summary>The wait in the engine scheduler's terms; <paramref name="runner"/> starts nested routines.</summary>
    object? EngineYieldable(Stage.Component? runner);

    /// <summary>The wait in the game-clock scheduler's terms: null, a game time, an object or a routine.</summary>
    object? VARNEYieldable();
}
