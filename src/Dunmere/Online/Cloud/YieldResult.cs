namespace VARNE.Cloud;

/// <summary>Yielded by a cloud routine to end with a result.</summary>
public sealed class YieldResult<T>(T value) : YieldReturn
{
    public T Value { get; } = value;

    public override string ToString() => $"YieldResult({Value})";
}
