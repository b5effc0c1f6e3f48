using Stage;

namespace Device.Ads;

/// <summary>
/// A presenter for tests: ends each ad with the next scripted ending (played to the end when none is
/// left) a given number of frames later, as the player's wait or tap would. <see cref="Hold"/> keeps the
/// next ad on the screen until <see cref="EndOpen"/>.
/// </summary>
public sealed class ScriptedAdPresenter : IAdPresenter
{
    readonly Queue<AdPresentationEnd?> _endings = new();
    Action<AdPresentationEnd>? _open;

    /// <summary>The ads presented, in order.</summary>
    public List<AdPresentation> Shown { get; } = [];

    /// <summary>Frames an ad stays on the screen before its scripted end.</summary>
    public int Frames { get; set; } = 1;

    public bool IsOpen => _open != null;

    public ScriptedAdPresenter PlayToEnd(bool clicked = false)
    {
        _endings.Enqueue(new AdPresentationEnd(true, clicked));
        return this;
    }

    public ScriptedAdPresenter CloseEarly(bool clicked = false)
    {
        _endings.Enqueue(new AdPresentationEnd(false, clicked));
        return this;
    }

    public ScriptedAdPresenter Hold()
    {
        _endings.Enqueue(null);
        return this;
    }

    public void Present(AdPresentation ad, Action<AdPresentationEnd> ended)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(ended);
        Shown.Add(ad);
        AdPresentationEnd? end = _endings.Count > 0 ? _endings.Dequeue() : new AdPresentationEnd(true, false);
        if (end is not { } ending)
        {
            _open = ended;
            return;
        }
        int frames = Frames;
        void Later()
        {
            if (--frames <= 0)
                ended(ending);
            else
                MainThread.Post(Later);
        }
        MainThread.Post(Later);
    }

    /// <summary>Ends the ad held on the screen; nothing when none is.</summary>
    public void EndOpen(bool playedToEnd, bool clicked = false)
    {
        Action<AdPresentationEnd>? open = _open;
        _open = null;
        open?.Invoke(new AdPresentationEnd(playedToEnd, clicked));
    }
}
