namespace VARNEEngine;

/// <summary>
/// The rating request manager as a service: it decides whether to ask the player for a store rating. The
/// platform services complete it; until then it is only the key the manager is registered under.
/// </summary>
public interface IRatingRequestManager
{
}
