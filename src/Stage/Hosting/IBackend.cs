namespace Stage;

/// <summary>
/// What the <see cref="Host"/> needs of a platform: a clock, window events and a place to show the
/// frame. <see cref="HeadlessBackend"/> simulates one for tests and benchmarks; the window back-end
/// lives in its own assembly.
/// </summary>
/// <remarks>
/// Every member is called on the main thread. Per frame the host calls <see cref="PollEvents"/> first,
/// then reads <see cref="Clock"/>, <see cref="QuitRequested"/>, <see cref="Focused"/> and
/// <see cref="Minimised"/>, runs the frame and calls <see cref="Present"/> last. The host derives the
/// application hooks from changes of these values: a change of <see cref="Focused"/> is a focus event,
/// and <c>Minimised || !Focused</c> is the paused state. Members must not throw; one that does is
/// logged and the frame goes on.
/// </remarks>
public interface IBackend
{
    /// <summary>Opens the window and devices. Called once, by <see cref="Host.Start"/>.</summary>
    void Open(Host host);

    /// <summary>Pumps window and input events. The first step of every frame.</summary>
    void PollEvents();

    /// <summary>
    /// Seconds on the back-end's monotonic clock (real for a window, simulated for headless). The host
    /// takes the frame delta from it after <see cref="PollEvents"/>.
    /// </summary>
    double Clock { get; }

    /// <summary>True once the user asked to close the application (the window's close button).</summary>
    bool QuitRequested { get; }

    /// <summary>True while the application has the input focus.</summary>
    bool Focused { get; }

    /// <summary>True while the window is minimised (or the application otherwise hidden).</summary>
    bool Minimised { get; }

    /// <summary>
    /// Shows the drawn frame and waits as long as needed to hold <see cref="Time.TargetFrameRate"/>.
    /// The last step of every frame.
    /// </summary>
    void Present();

    /// <summary>Closes the window and releases devices. Called once, when the host stops.</summary>
    void Close();
}
