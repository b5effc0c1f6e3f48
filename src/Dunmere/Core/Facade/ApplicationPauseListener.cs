using Stage;

namespace VARNE.Core.Utilities;

/// <summary>Announces the application's pauses (true) and resumes (false) to its handlers, in the order they were added.</summary>
public class ApplicationPauseListener : Component
{
    public delegate void ApplicationPauseHandler(bool paused);

    public event ApplicationPauseHandler? applicationPauseEvent;

    protected override void OnApplicationPause(bool paused) => applicationPauseEvent?.Invoke(paused);
}
