using Stage;

namespace DUN;

/// <summary>
/// Keeps the presentation test scene's status line current (frame, renderers drawn, smoke particles)
/// and notes every frame the bird's animator has shown, for the scene's checks.
/// </summary>
public sealed class PresentationTestStatus : Component
{
    readonly HashSet<string> _birdFrames = new();

    public Animator? Bird { get; set; }

    public ParticleSystem? Smoke { get; set; }

    public TextRenderer? Status { get; set; }

    /// <summary>How many different frames the bird has shown.</summary>
    public int BirdFrames => _birdFrames.Count;

    protected override void OnLateUpdate()
    {
        if (Bird?.Renderer?.Sprite is Sprite s)
            _birdFrames.Add(s.Name);
        if (Status != null)
            Status.Text = $"frame {Time.FrameCount}   drawn {Graphics.DrawnLastFrame}   smoke {Smoke?.ParticleCount ?? 0}";
    }
}
