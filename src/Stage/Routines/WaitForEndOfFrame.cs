namespace Stage;

/// <summary>A routine wait that resumes after the late updates of the current frame, before deferred destroys and drawing.</summary>
public sealed class WaitForEndOfFrame
{
}
