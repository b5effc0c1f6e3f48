using System.Collections;
using System.Globalization;
using CrossPromo;
using Stage;

namespace DUN;

/// <summary>
/// The game's hold on the cross-promotion: the one API object of the process, made by the loading screen,
/// and the pacing of the promotion popup, whose last showing is kept in the preferences so the wait between
/// two popups also runs across restarts.
/// </summary>
public static class DUNCrossPromo
{
    public const string LastPromoPopupKey = "VelmoGames.LastPromoPopup2";

    /// <summary>Seconds of game time between two checks whether the popup may come.</summary>
    public const float CheckIntervalSeconds = 5f;

    sealed class RunState
    {
        public CrossPromoConfig? Config;
        public CrossPromoAPI? API;
        public TimeSpan TimeBetweenPromoPopup = TimeSpan.FromDays(2);
    }

    static RunState InScope => Scoped<RunState>.Value;

    public static CrossPromoConfig? Config
    {
        get => InScope.Config;
        private set => InScope.Config = value;
    }

    public static CrossPromoAPI? API
    {
        get => InScope.API;
        private set => InScope.API = value;
    }

    /// <summary>The least time between two promotion popups; the loading screen and the popup's state make it an hour.</summary>
    public static TimeSpan TimeBetweenPromoPopup
    {
        get => InScope.TimeBetweenPromoPopup;
        set => InScope.TimeBetweenPromoPopup = value;
    }

    /// <summary>When the last promotion popup was shown (UTC); unset or unreadable, one wait ago, so a new player may see one soon.</summary>
    public static DateTime LastPromoPopupDay
    {
        get
        {
            if (!long.TryParse(Preferences.GetString(LastPromoPopupKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
                || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            {
                DateTime start = WallClock.UtcNow - TimeBetweenPromoPopup;
                LastPromoPopupDay = start;
                return start;
            }
            return new DateTime(ticks, DateTimeKind.Utc);
        }
        set
        {
            Preferences.SetString(LastPromoPopupKey, value.Ticks.ToString(CultureInfo.InvariantCulture));
            Preferences.Save();
        }
    }

    public static void Init(CrossPromoConfig configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (Config != null)
            return;
        Config = configuration;
        ServiceSeams.Record("DUNCrossPromo.Init " + configuration.ApplicationId);
        if (!Host.IsPlaying)
        {
            Log.Warning("The cross-promotion needs a running game; it offers no ads.");
            return;
        }
        API = CrossPromoAPI.Create(configuration);
    }

    public static void DidShowInterstitial() => LastPromoPopupDay = WallClock.UtcNow;

    /// <summary>Every few seconds, once the wait since the last popup is over, asks whether the popup may come now.</summary>
    public static IEnumerator InterstitialRoutine(Action tryShow)
    {
        ArgumentNullException.ThrowIfNull(tryShow);
        while (true)
        {
            if ((LastPromoPopupDay + TimeBetweenPromoPopup - WallClock.UtcNow).TotalSeconds < 1.0)
                tryShow();
            yield return new WaitForSeconds(CheckIntervalSeconds);
        }
    }

    /// <summary>As a new process starts; for tests.</summary>
    internal static void Reset()
    {
        API?.Behaviour.Release();
        API = null;
        Config = null;
        TimeBetweenPromoPopup = TimeSpan.FromDays(2);
    }

    /// <summary>Puts an API in place, as the loading screen would; for tests and showcases.</summary>
    public static void Use(CrossPromoAPI? api, CrossPromoConfig? config)
    {
        API = api;
        Config = config;
    }
}
