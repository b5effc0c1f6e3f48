namespace VARNE.Scheduling;

/// <summary>
/// A return statement of a task's routine. Only the task reads it; handed to a scheduler directly it fails,
/// since no scheduler knows what to do with a result.
/// </summary>
public abstract class CoReturn : IYieldStatement
{
    public static CoResult<T> Result<T>(T value) => new(value);

    public static CoError<T> Error<T>(T value) => new(value);

    public object? EngineYieldable() => throw Misplaced();

    public object? EngineYieldable(Stage.Component? runner) => throw Misplaced();

    public object? VARNEYieldable() => throw Misplaced();

    SchedulerException Misplaced() =>
        new(GetType().Name + " may only be handed out inside the routine of a CoTask, not to a scheduler.");
}
