using Stage;

/// <summary>The loading screen's count: the bar and percentage each frame, and the gate before Play.</summary>
public partial class DUNLoadingScreen
{
    /// <summary>The share of the load done: the engine's progress stops at 0.9 while activation is held, which counts as all.</summary>
    public static float ProgressOf(float engineProgress) => Math.Clamp(engineProgress / 0.9f, 0f, 1f);

    /// <summary>The percentage shown: 100 p rounded to the nearest whole number, halves to even.</summary>
    public static string PercentText(float progress)
    {
        float percent = 100f * progress;
        return ((int)MathF.Round(percent, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Play may be offered once the load counts as all done and the saved game is ready.</summary>
    public static bool CanOfferPlay(float progress, bool storageInitialized) => MathF.Abs(progress - 1f) <= 1e-6f && storageInitialized;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (loadOperation == null || loadingDone)
            return;
        float p = ProgressOf(loadOperation.Progress);
        ShowProgress(p);
        // While the player is asked which game to keep, the game to be played is not known yet.
        if (CanOfferPlay(p, StorageController.Initialized && cloudQuestion?.IsAsking != true))
        {
            PlayButton?.SetActive(true);
            PlayLabel?.SceneObject.SetActive(true);
            ProgressLabel?.SceneObject.SetActive(false);
            progressBackground?.SetActive(false);
            StorageMessage?.SetActive(false);
            loadingDone = true;
            Log.Info("The game is loaded; Play is offered.");
            PlayOffered?.Invoke();
        }
        else if (!StorageController.Initialized && !IsStorageMessageShown && Clock() - _storageWaitStart >= StorageTimeout)
        {
            Log.Warning("The saved game did not get ready in " + StorageTimeout + " s; the player is offered a retry.");
            if (StorageMessageText != null)
                StorageMessageText.Text = Localization.GetText("storage_not_ready");
            if (StorageRetryText != null)
                StorageRetryText.Text = Localization.GetText("retry");
            StorageMessage?.SetActive(true);
        }
    }

    /// <summary>Raised once when Play is offered (for the start-up's measurements).</summary>
    public static event Action? PlayOffered;

    /// <summary>Shows a share of the load on the bar and its label.</summary>
    public void ShowProgress(float progress)
    {
        if (progressBar != null)
            progressBar.Value = progress;
        if (ProgressLabel != null)
            ProgressLabel.Text = PercentText(progress);
    }
}
