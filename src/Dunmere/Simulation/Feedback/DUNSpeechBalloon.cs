using Stage;
using VARNEEngine;

/// <summary>
/// One kind of feedback balloon: when it may appear (a cool-down in played minutes after the last tap)
/// and what a tap does. The settings are made per scene; the game-state keys must be set, since the
/// availability test reads the last tap by its key.
/// </summary>
public class DUNSpeechBalloon
{
    public DUNEnums.SpeechBaloonType type;
    public string spriteName = string.Empty;
    public string dbLastClickedPropertyName = string.Empty;
    public string dbLastShownPropertyName = string.Empty;
    public int coolDownAfterClickMinimum;
    public int coolDownAfterClickMaximum;
    public DUNGameState? gameState;
    public DUNFeedbackManager? feedbackManager;
    public IsometricIsland? island;
    public DUNGameStats? stats;
    public DUNIslandState? islandState;
    public int coolDownAfterClick;

    /// <summary>Where cool-downs are drawn from; the manager's source once started.</summary>
    public RandomSource? random;

    protected RandomSource Random => random ?? RandomSource.Shared;

    public virtual void Start(DUNGameState? gameState, DUNFeedbackManager feedbackManager)
    {
        this.gameState = gameState;
        this.feedbackManager = feedbackManager;
        random ??= feedbackManager.random;
        island = feedbackManager.island;
        islandState = feedbackManager.islandState;
        stats = DUNGameStats.InstanceIfAvailable;
        DrawCoolDown();
    }

    void DrawCoolDown() =>
        coolDownAfterClick = coolDownAfterClickMaximum > coolDownAfterClickMinimum
            ? Random.Range(coolDownAfterClickMinimum, coolDownAfterClickMaximum)
            : coolDownAfterClickMinimum;

    long TotalMinutesPlayed => gameState != null ? gameState.TotalMinutesPlayed : 0L;

    public virtual bool IsAvailable()
    {
        long lastClick = MinutesPlayedAtLastClick();
        if (lastClick == -1 || coolDownAfterClick <= 0)
            return true;
        return TotalMinutesPlayed - lastClick >= coolDownAfterClick;
    }

    public virtual long MinutesPlayedAtLastClick() => ReadMinutes(dbLastClickedPropertyName);

    public virtual long MinutesPlayedAtLastShown() => ReadMinutes(dbLastShownPropertyName);

    long ReadMinutes(string key)
    {
        if (gameState == null || string.IsNullOrEmpty(key))
            return 0L;
        object? value = gameState.GetValue(key, null);
        return value switch
        {
            long l => l,
            int i => i,
            double d => (long)d,
            decimal m => (long)m,
            _ => 0L,
        };
    }

    public virtual void OnIconClicked(DUNFeedbackManager.VehicleWithMission mission)
    {
        updateTimeLastClicked();
        feedbackManager?.EndMission(mission);
    }

    public virtual void updateTimeLastClicked()
    {
        if (!string.IsNullOrEmpty(dbLastClickedPropertyName) && gameState != null)
            gameState.SetValue(dbLastClickedPropertyName, TotalMinutesPlayed);
        DrawCoolDown();
    }

    public virtual void updateTimeLastShown()
    {
        if (!string.IsNullOrEmpty(dbLastShownPropertyName) && gameState != null)
            gameState.SetValue(dbLastShownPropertyName, TotalMinutesPlayed);
    }

    /// <summary>The top centre of what the vehicle draws, where plings rise from.</summary>
    protected static System.Numerics.Vector3 PlingPosition(ROVA.Vehicle? vehicle)
    {
        if (vehicle == null)
            return System.Numerics.Vector3.Zero;
        Renderer? renderer = vehicle.SceneObject.GetComponent<Renderer>();
        if (renderer == null)
            return vehicle.Transform.Position;
        Bounds bounds = renderer.Bounds;
        return new System.Numerics.Vector3(bounds.Center.X, bounds.Center.Y + bounds.Extents.Y, bounds.Center.Z);
    }
}
