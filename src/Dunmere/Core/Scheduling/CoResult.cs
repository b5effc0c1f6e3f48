namespace VARNE.Scheduling;

/// <summary>Ends a task's routine with a result.</summary>
public sealed class CoResult<T>(T value) : CoReturn
{
    public T Value { get; } = value;

    public override string ToString() => "CoResult(" + Value + ")";
}
