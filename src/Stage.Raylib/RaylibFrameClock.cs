using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>
/// Real time and frame pacing for the window: the clock the host reads, the start and end of the
/// drawn frame, and the wait that holds the target frame rate.
/// </summary>
/// <remarks>
/// raylib measures the frame from the start of drawing to its end and, at the end, waits out the
/// rest of the frame's share of a second and then polls the window's events. Drawing is therefore
/// begun when the host's frame starts, so that the whole frame (update and draw) counts.
/// </remarks>
public sealed class RaylibFrameClock
{
    int _appliedFrameRate = -1;
    bool _idle;

    /// <summary>Seconds since the window opened, from the system's monotonic clock.</summary>
    public double Seconds => RL.GetTime();

    public void BeginFrame() => RL.BeginDrawing();

    /// <summary>
    /// Shows the frame, then waits so that frames come at most <paramref name="targetFrameRate"/> a
    /// second (0 or less: no limit). With <paramref name="idle"/> it also waits for the next window
    /// event (a minimised window draws nothing until it is restored).
    /// </summary>
    public void EndFrame(int targetFrameRate, bool idle)
    {
        int rate = Math.Max(0, targetFrameRate);
        if (rate != _appliedFrameRate)
        {
            RL.SetTargetFPS(rate);
            _appliedFrameRate = rate;
        }
        if (idle != _idle)
        {
            if (idle)
                RL.EnableEventWaiting();
            else
                RL.DisableEventWaiting();
            _idle = idle;
        }
        RL.EndDrawing();
    }
}
