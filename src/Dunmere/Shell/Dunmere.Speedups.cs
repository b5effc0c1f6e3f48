using System.Collections;
using System.Globalization;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

public partial class Dunmere
{
    /// <summary>The game version the update popup is shown for.</summary>
    public const string UpdatePopupVersion = "1.8.2";

    public const string ShownUpdatePopupVersionKey = "shownUpdatePopupVersion";
    public const string ShownUpdatePopupTimestampKey = "shownUpdatePopupTimestamp";

    /// <summary>Seconds between two showings of the update popup for the same version.</summary>
    public const double UpdatePopupInterval = 172800;

    bool timeSpeedupActive;
    RoutineHandle? _timeSpeedupRoutine;
    DUNWebService? _pullSource;

    public bool IsTimeSpeedupActive => timeSpeedupActive;

    /// <summary>The game-clock scale a warp of that many game seconds runs at.</summary>
    public static double TimeWarpScale(double seconds) => seconds < 3600 ? 100 : 1000;

    /// <summary>
    /// The gold price of speeding up every running construction, upgrade and demolition at once: a quarter
    /// off for two, half off for three or more.
    /// </summary>
    public static Currencies GetTotalSpeedupCost()
    {
        decimal sum = 0;
        int count = 0;
        foreach (DUNBuilding building in SceneObject.FindObjectsOfType<DUNBuilding>())
        {
            if (building.GetSecondsLeft() <= 0)
                continue;
            sum += building.SpeedupCostGold;
            count++;
        }
        decimal factor = count >= 3 ? 0.5m : count == 2 ? 0.75m : 1m;
        return new Currencies(DUNGameState.GoldCurrency, sum * factor).Round();
    }

    /// <summary>Finishes every running construction, upgrade and demolition; payment is the caller's.</summary>
    public static void SpeedupAllBuildings()
    {
        foreach (DUNBuilding building in SceneObject.FindObjectsOfType<DUNBuilding>())
        {
            if (building.GetSecondsLeft() <= 0)
                continue;
            if (!building.IsConstructed)
                building.FinishConstruction();
            else if (building.IsUpgrading)
                building.FinishUpgrade();
            else
                building.FinishDemolishing();
        }
    }

    public static List<DUNCommercialBuilding> ProfitGeneratingBuildings() => [.. SceneObject.FindObjectsOfType<DUNCommercialBuilding>()];

    /// <summary>Runs the game clock fast until about <paramref name="seconds"/> of game time have passed, then announces it.</summary>
    public void StartSpeedup(double seconds)
    {
        if (timeSpeedupActive)
        {
            Log.Warning("Cannot StartSpeedup when timeSpeedupActive.");
            return;
        }
        timeSpeedupActive = true;
        _timeSpeedupRoutine = StartRoutine(TimeSpeedUp(seconds));
    }

    IEnumerator TimeSpeedUp(double seconds)
    {
        Timing? clock = Timing.Instance;
        if (clock == null)
        {
            Log.Warning("There is no game clock to speed up.");
            timeSpeedupActive = false;
            yield break;
        }
        double target = TimeWarpScale(seconds);
        while (clock.GameScale < target)
        {
            clock.GameScale = Math.Min(target, clock.GameScale * 1.2);
            yield return null;
        }
        clock.GameScale = target;
        yield return new WaitForSeconds((float)(seconds / clock.GameScale * clock.maximumTimeScale));
        while (clock.GameScale > 1)
        {
            clock.GameScale = Math.Max(1, clock.GameScale * 0.8);
            yield return null;
        }
        clock.GameScale = 1;
        foreach (DUNCommercialBuilding building in ProfitGeneratingBuildings())
            building.GetComponent<Serializing>()?.Serialize();
        timeSpeedupActive = false;
        _timeSpeedupRoutine = null;
        PopupManager.InstanceIfAvailable?.RequestGenericPopup("reward_speedups", null, TimeWarpAnnouncement(seconds),
            Localization.GetText("ok"), null, null, null, null, true);
    }

    /// <summary>"Time warp complete (N:00)" with the whole minutes of the warp.</summary>
    public static string TimeWarpAnnouncement(double seconds) =>
        Localization.GetText("timewarp_executed") + " (" + ((long)(seconds / 60)).ToString(CultureInfo.CurrentCulture) + ":00)";

    /// <summary>
    /// Ends a warp that its routine could not finish (the island scene is going away): the clock is put
    /// back to real time, or it would run fast for the rest of the session, and the warp may start again.
    /// </summary>
    void EndTimeWarp()
    {
        if (!timeSpeedupActive)
            return;
        if (_timeSpeedupRoutine != null)
            StopRoutine(_timeSpeedupRoutine);
        _timeSpeedupRoutine = null;
        timeSpeedupActive = false;
        if (Timing.Instance is { } clock && clock.GameScale != 1)
            clock.GameScale = 1;
    }

    void SubscribePullResults()
    {
        if (_pullSource != null || DUNWebService.InstanceIfAvailable is not { } web)
            return;
        _pullSource = web;
        web.PullRequestCompleted += PullRequestFinished;
        // What a pull brought while no island was there to take it (the world map, a travel) waits in the
        // service's saved state: it is given as soon as an island is.
        if (web.Deserialized)
            DeliverUndelivered(web);
    }

    void UnsubscribePullResults()
    {
        if (_pullSource != null && DUNWebService.IsAvailable)
            _pullSource.PullRequestCompleted -= PullRequestFinished;
        _pullSource = null;
    }

    /// <summary>After each pull: the update popup (at most every two days per version) and the currencies the server held.</summary>
    public void PullRequestFinished()
    {
        if (DUNWebService.InstanceIfAvailable is not { } web)
            return;
        if (web.UpdateAvailable && DUNGameState.InstanceIfAvailable is { } state && ShouldShowUpdatePopup(state))
        {
            state.SetValue(ShownUpdatePopupVersionKey, UpdatePopupVersion);
            state.SetValue(ShownUpdatePopupTimestampKey, Timing.UtcNow);
            PopupManager.InstanceIfAvailable?.RequestGenericPopup("option_upgrade", Localization.GetText("update_available"),
                Localization.GetText("update_older_version"), Localization.GetText("update_go"), Localization.GetText("not_now"),
                UpdateConfirmed, null, null, true);
        }
        DeliverUndelivered(web);
    }

    static void DeliverUndelivered(DUNWebService web)
    {
        if (web.Undelivered.IsEmpty())
            return;
        // Granted, then cleared: both live in the game's file and the clearing saves it, so the grant
        // and the empty list reach the disk in one write. A crash before it keeps neither.
        DeliverCurrencies(new Currencies(web.Undelivered));
        web.ClearUndelivered();
    }

    static bool ShouldShowUpdatePopup(DUNGameState state)
    {
        if (state.GetValue(ShownUpdatePopupVersionKey, string.Empty) != UpdatePopupVersion)
            return true;
        return Timing.UtcNow - state.GetValue(ShownUpdatePopupTimestampKey, 0.0) >= UpdatePopupInterval;
    }

    public void UpdateConfirmed()
    {
        if (VelmoraNativeBindings.NativeBindings.Instance is not { } bindings || !bindings.OpenUrl(DUNGameConstants.UpdateUrl))
            Log.Warning("The store page " + DUNGameConstants.UpdateUrl + " could not be opened.");
    }

    /// <summary>Shows and grants currencies: experience alone in an info popup first in the queue, anything else in the reward popup.</summary>
    public static void DeliverCurrencies(Currencies currencies)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        PopupManager? popups = PopupManager.InstanceIfAvailable;
        bool xpOnly = currencies.ContainsPositive(DUNGameState.XPCurrency)
            && !currencies.ContainsPositive(DUNGameState.CashCurrency) && !currencies.ContainsPositive(DUNGameState.GoldCurrency);
        if (xpOnly)
        {
            string xp = Formatter.Instance.GameCurrency(currencies.GetValue(DUNGameState.XPCurrency)) + " XP";
            popups?.ShowInfoPopup(string.Empty, string.Format(CultureInfo.CurrentCulture, Localization.GetText("you_have_received"), xp));
        }
        else
        {
            popups?.ShowReceiveRewardPopup(currencies);
        }
        DUNGameState.InstanceIfAvailable?.GiveCurrencies(currencies);
    }
}
