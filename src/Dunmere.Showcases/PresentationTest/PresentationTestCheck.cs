using Stage;

namespace DUN;

/// <summary>
/// The presentation test scene's assertions: after <see cref="CheckFrame"/> frames the scene must have drawn its
/// renderers, the smoke must be rising and the bird's animator must have shown several frames. Logs
/// an error naming what failed, so a headless run and the crash reporter see it; also keeps the
/// status line current.
/// </summary>
public sealed class PresentationTestCheck : Component
{
    /// <summary>The frame in which the checks run (a little under half a second at 30 frames a second).</summary>
    public const int CheckFrame = 12;

    readonly HashSet<string> _birdFrames = new();
    bool _checked;

    public Animator? Bird { get; set; }

    public ParticleSystem? Smoke { get; set; }

    public TextRenderer? Status { get; set; }

    public int ExpectedRenderers { get; set; }

    /// <summary>Null until the check ran; then true when everything held.</summary>
    public bool? Passed { get; private set; }

    protected override void OnLateUpdate()
    {
        if (Bird?.Renderer?.Sprite is Sprite s)
            _birdFrames.Add(s.Name);
        if (Status != null)
            Status.Text = $"frame {Time.FrameCount}   drawn {Graphics.DrawnLastFrame}   smoke {Smoke?.ParticleCount ?? 0}";
        if (_checked || Time.FrameCount < CheckFrame)
            return;
        _checked = true;
        var failures = new List<string>();
        if (Graphics.Device != null && Graphics.DrawnLastFrame < ExpectedRenderers)
            failures.Add($"only {Graphics.DrawnLastFrame} renderers drawn, expected at least {ExpectedRenderers}");
        if (Smoke == null || Smoke.ParticleCount == 0)
            failures.Add("the chimney has no smoke");
        if (_birdFrames.Count < 3)
            failures.Add($"the bird showed {_birdFrames.Count} frames");
        Passed = failures.Count == 0;
        if (Passed == true)
            Log.Info("Presentation test scene: every check passed.");
        else
            Log.Error("Presentation test scene failed: " + string.Join("; ", failures) + ".");
    }
}
