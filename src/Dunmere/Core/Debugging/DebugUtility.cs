namespace DebugTools;

/// <summary>The tagged logger of the small packages: every message goes out as "[tag] message".</summary>
public class DebugUtility
{
    readonly string _packageName;

    public DebugUtility(string packageName) => _packageName = packageName;

    public void LogWarning(object message) => Stage.Log.Warning(Format(message));

    public void LogError(object message) => Stage.Log.Error(Format(message));

    /// <summary>Warnings and errors go out; plain and assert messages are dropped, as the packages are noisy.</summary>
    public void Log(object message, Stage.LogType logType)
    {
        switch (logType)
        {
            case Stage.LogType.Warning:
                LogWarning(message);
                break;
            case Stage.LogType.Log:
            case Stage.LogType.Assert:
                break;
            default:
                LogError(message);
                break;
        }
    }

    string Format(object message) => string.Format("[{0}] {1}", _packageName, message);
}
