using System.Globalization;
using Stage;

namespace VARNE.Core;

/// <summary>
/// Measures the frame rate over the unscaled frame time and refreshes the shown value every 0.05 s; it
/// keeps its last value while no frame has passed.
/// </summary>
public class FPSCounter : Component
{
    float _deltaTime;
    int _frameCount;
    float _fps;

    /// <summary>Kept for callers that create the counter through the type; there is nothing to set up.</summary>
    public static void Create()
    {
    }

    /// <summary>Frames per second as last calculated.</summary>
    public float Fps => _fps;

    /// <summary>The value as the display shows it.</summary>
    public string Text => string.Format(CultureInfo.CurrentCulture, "{0:0.000}", _fps);

    protected override void OnStarted() => InvokeRepeating(nameof(CalculateFramerate), 0f, 0.05f);

    protected override void OnUpdate()
    {
        _deltaTime += Time.UnscaledDeltaTime;
        _frameCount++;
    }

    void CalculateFramerate()
    {
        if (_frameCount == 0 || _deltaTime == 0f)
            return;
        _fps = _frameCount / _deltaTime;
        _frameCount = 0;
        _deltaTime = 0f;
    }
}
