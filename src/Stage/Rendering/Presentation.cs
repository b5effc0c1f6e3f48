namespace Stage;

/// <summary>
/// Connects a back-end's drawing, input and sound to the engine: <see cref="Attach"/> when the back-end
/// opens (the draw step joins the host's frame), <see cref="BeginFrame"/> at the start of each frame
/// (input is read, sound devices fed), <see cref="Detach"/> when it closes.
/// </summary>
public static class Presentation
{
    static readonly Action _render = Graphics.Render;

    sealed class RunState
    {
        public IInputSource? InputOverride;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>
    /// While set, every frame reads its input from this source instead of the back-end's: scripted taps
    /// of a test scene reach the game the same way in the window and headless.
    /// </summary>
    public static IInputSource? InputOverride
    {
        get => InScope.InputOverride;
        set => InScope.InputOverride = value;
    }

    /// <summary>Installs the devices and adds the draw step to the host's frame.</summary>
    public static void Attach(Host host, IRenderDevice? renderer, IAudioDevice? audio)
    {
        ArgumentNullException.ThrowIfNull(host);
        Input.Reset();
        Graphics.UseDevice(renderer);
        if (audio is not null)
            Audio.UseDevice(audio);
        host.RemoveDrawHook(_render);
        host.AddDrawHook(_render);
    }

    /// <summary>Reads this frame's input and lets the sound device drop finished voices.</summary>
    public static void BeginFrame(IInputSource input, bool focused)
    {
        Input.Update(InputOverride ?? input, focused);
        Audio.Device.Update();
    }

    /// <summary>Removes the draw step and the devices.</summary>
    public static void Detach(Host host)
    {
        host.RemoveDrawHook(_render);
        Graphics.UseDevice(null);
        InputOverride = null;
        Input.Reset();
    }
}
