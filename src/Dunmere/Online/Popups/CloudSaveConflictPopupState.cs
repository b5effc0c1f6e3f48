/// <summary>
/// The popup that lets the player choose between the game on this device and the cloud's game. Each
/// choice runs at most once: the first button pressed drops both actions, and every press closes the popup.
/// </summary>
public class CloudSaveConflictPopupState : PopupBaseState
{
    Action? _keepCloud;
    Action? _keepLocal;

    public int LocalLevel { get; private set; }

    public int CloudLevel { get; private set; }

    public void UpdateInfo(Action keepCloud, Action keepLocal, int localLevel, int cloudLevel)
    {
        _keepCloud = keepCloud;
        _keepLocal = keepLocal;
        LocalLevel = localLevel;
        CloudLevel = cloudLevel;
        (View as CloudSaveConflictPopupView)?.SetLevel(localLevel, cloudLevel);
    }

    /// <summary>The player keeps the cloud's game.</summary>
    public void OnCloudButtonPressed() => Run(_keepCloud);

    /// <summary>The player keeps the game on this device.</summary>
    public void OnLocalButtonPressed() => Run(_keepLocal);

    void Run(Action? action)
    {
        _keepCloud = null;
        _keepLocal = null;
        action?.Invoke();
        ClosePopup();
    }
}
