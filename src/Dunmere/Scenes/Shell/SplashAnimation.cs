using Stage;

namespace DUN;

/// <summary>The splash animation's clock: when it has run its length it tells the start-up component.</summary>
public sealed class SplashAnimation : Component
{
    public const float FadeSeconds = 0.3f;

    /// <summary>The whole animation, fade included: long enough to read the name, short enough not to wait on.</summary>
    public const float LengthSeconds = 0.6f;

    float _elapsed;
    bool _done;

    public SplashVelmora? Splash { get; set; }

    protected override void OnUpdate()
    {
        if (_done)
            return;
        // A long first frame (the window opening) must not eat the animation the player has not seen.
        _elapsed += MathF.Min(Time.UnscaledDeltaTime, 1f / 15f);
        if (_elapsed < LengthSeconds)
            return;
        _done = true;
        Splash?.FinishedPlaying();
    }
}
