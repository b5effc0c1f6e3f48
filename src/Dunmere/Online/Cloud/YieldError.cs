namespace VARNE.Cloud;

/// <summary>Yielded by a cloud routine to end with an error.</summary>
public sealed class YieldError<T>(T value) : YieldReturn
{
    public T Value { get; } = value;

    public override string ToString() => $"YieldError({Value})";
}
