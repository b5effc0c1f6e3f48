using Stage;

namespace VARNE.Cloud;

/// <summary>The component on which the cloud request runner drives its routines, once per frame.</summary>
public sealed class CloudRequestExecutor : Component
{
}
