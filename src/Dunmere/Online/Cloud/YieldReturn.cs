namespace VARNE.Cloud;

/// <summary>The values with which a cloud routine ends itself: a result or an error.</summary>
public abstract class YieldReturn
{
}
