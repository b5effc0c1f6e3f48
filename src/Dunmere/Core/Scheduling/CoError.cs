namespace VARNE.Scheduling;

/// <summary>Ends a task's routine with an error value.</summary>
public sealed class CoError<T>(T value) : CoReturn
{
    public T Value { get; } = value;

    public override string ToString() => "CoError(" + Value + ")";
}
