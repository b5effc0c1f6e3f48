using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>
/// The window's drawing, input, sound and screen facts, connected to the engine: the render device,
/// the input source, the sound device (silent, with one warning, where the machine has none), the
/// screen size and density, and F11 for full screen.
/// </summary>
public sealed class RaylibPresentation
{
    readonly RaylibRenderDevice _renderer = new();
    readonly RaylibInputSource _input = new();
    RaylibAudioDevice? _audio;
    bool _appliedFullScreen;

    /// <summary>Connects to the host; call once the window is open.</summary>
    public void Open(Host host)
    {
        _audio = RaylibAudioDevice.TryOpen();
        IAudioDevice audio;
        if (_audio is null)
        {
            Stage.Audio.FallBackToSilence("raylib found no audio output", () => RL.GetTime());
            audio = Stage.Audio.Device;
        }
        else
        {
            audio = _audio;
        }
        Presentation.Attach(host, _renderer, audio);
        Screen.SetDevice(MonitorDpi(), FormFactor.Desktop);
        UpdateScreen();
    }

    /// <summary>Reads input and screen changes; call at the start of each frame, after drawing began.</summary>
    public void BeginFrame(bool focused)
    {
        if (RL.IsKeyPressed(KeyboardKey.F11))
            Screen.FullScreen = !Screen.FullScreen;
        if (Screen.FullScreen != _appliedFullScreen)
        {
            RL.ToggleBorderlessWindowed();
            _appliedFullScreen = Screen.FullScreen;
        }
        UpdateScreen();
        Presentation.BeginFrame(_input, focused);
    }

    /// <summary>Disconnects and releases GPU and sound resources; call before the window closes.</summary>
    public void Close(Host host)
    {
        Presentation.Detach(host);
        _renderer.Dispose();
        _audio?.Dispose();
        _audio = null;
    }

    static void UpdateScreen() => Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());

    static float MonitorDpi()
    {
        int monitor = RL.GetCurrentMonitor();
        int mm = RL.GetMonitorPhysicalWidth(monitor);
        int px = RL.GetMonitorWidth(monitor);
        // Virtual screens report no (or a made-up) physical size; 0 means "unknown" to Screen.
        return mm > 0 && px > 0 ? px / (mm / 25.4f) : 0f;
    }
}
