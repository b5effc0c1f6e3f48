using System.Globalization;
using Stage;
using Stage.Widgets;

namespace Device.Ads;

/// <summary>
/// One shown ad on the screen: it counts its seconds down on unscaled time and ends by itself once they
/// have run out (played to the end), or earlier when the player presses its close button. A tap on the
/// picture counts as a click.
/// </summary>
public sealed class AdOverlay : Component
{
    float _remaining;
    bool _clicked;
    bool _ended;
    Action<AdPresentationEnd>? _whenEnded;
    AdPresentation? _ad;
    Label? _countdown;

    /// <summary>Seconds still to play.</summary>
    public float Remaining => _remaining;

    public AdFormat Format => _ad?.Format ?? AdFormat.Interstitial;

    internal void Play(AdPresentation ad, Label countdown, Action<AdPresentationEnd> ended)
    {
        _ad = ad;
        _remaining = ad.Seconds;
        _countdown = countdown;
        _whenEnded = ended;
        ShowCountdown();
    }

    /// <summary>The player tapped the ad.</summary>
    public void Click() => _clicked = true;

    /// <summary>The player pressed the close button: the ad ends now, played to its end only when its time had run out.</summary>
    public void Close() => End(_remaining <= 0);

    protected override void OnUpdate()
    {
        if (_ended || _ad == null)
            return;
        _remaining = Math.Max(0f, _remaining - Time.UnscaledDeltaTime);
        ShowCountdown();
        if (_remaining <= 0)
            End(true);
    }

    void ShowCountdown()
    {
        if (_countdown == null || _ad == null)
            return;
        string seconds = Math.Ceiling(_remaining).ToString(CultureInfo.CurrentCulture);
        _countdown.Text = _ad.Format == AdFormat.Rewarded
            ? string.Format(CultureInfo.CurrentCulture, WindowWidgets.Text("ad_overlay_reward_in"), seconds)
            : string.Format(CultureInfo.CurrentCulture, WindowWidgets.Text("ad_overlay_seconds"), seconds);
    }

    void End(bool playedToEnd)
    {
        if (_ended)
            return;
        _ended = true;
        Action<AdPresentationEnd>? ended = _whenEnded;
        _whenEnded = null;
        SceneObject.Destroy(SceneObject);
        ended?.Invoke(new AdPresentationEnd(playedToEnd, _clicked));
    }
}
