/// <summary>Marks an editable pair of numbers with the limits a content tool offers for it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinMaxRangeAttribute : Attribute
{
#pragma warning disable IDE1006 // the content tools read these by their lower-case names
    public readonly float minLimit;
    public readonly float maxLimit;
#pragma warning restore IDE1006

    public MinMaxRangeAttribute(float minLimit, float maxLimit)
    {
        this.minLimit = minLimit;
        this.maxLimit = maxLimit;
    }
}
