using System.Numerics;

namespace Stage;

/// <summary>
/// This frame's input, read once at the start of the frame from the back-end's source: the touch list
/// (built from the mouse unless <see cref="SimulateTouchesWithMouse"/> is off), the mouse, the wheel
/// and keys with their down/held/up edges. Escape is the back button. Positions are screen pixels,
/// y up from the bottom-left.
/// </summary>
public static class Input
{
    sealed class RunState
    {
        public readonly InputSnapshot _now = new();
        public readonly InputSnapshot _before = new();
        public readonly List<Touch> _touches = new(4);
        public readonly MouseTouchSynthesizer _synth = new();
        public bool SimulateTouchesWithMouse = true;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static InputSnapshot _now => InScope._now;
    static InputSnapshot _before => InScope._before;
    static List<Touch> _touches => InScope._touches;
    static MouseTouchSynthesizer _synth => InScope._synth;

    /// <summary>Whether the mouse plays fingers in the touch list (on by default).</summary>
    public static bool SimulateTouchesWithMouse
    {
        get => InScope.SimulateTouchesWithMouse;
        set => InScope.SimulateTouchesWithMouse = value;
    }

    /// <summary>This frame's touches, in the order they were reported.</summary>
    public static IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Number of touches this frame.</summary>
    public static int TouchCount => _touches.Count;

    /// <summary>True when the platform can report touches (the mouse simulation counts).</summary>
    public static bool TouchSupported => SimulateTouchesWithMouse;

    /// <summary>The touch at an index of <see cref="Touches"/>.</summary>
    public static Touch GetTouch(int index) => _touches[index];

    /// <summary>The pointer position.</summary>
    public static Vector2 MousePosition => _now.MousePosition;

    /// <summary>Wheel movement this frame; y positive is away from the user.</summary>
    public static Vector2 MouseScrollDelta => _now.MouseScroll;

    /// <summary>Whether the pointer is over the window.</summary>
    public static bool MousePresent => _now.MousePresent;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => _now.TypedText;

    /// <summary>True while the button is held.</summary>
    public static bool GetMouseButton(MouseButton button) => _now.MouseButtons[(int)button];

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(MouseButton button) => _now.MouseButtons[(int)button] && !_before.MouseButtons[(int)button];

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetMouseButtonUp(MouseButton button) => !_now.MouseButtons[(int)button] && _before.MouseButtons[(int)button];

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => _now.KeysHeld.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => _now.KeysHeld.Contains(key) && !_before.KeysHeld.Contains(key);

    /// <summary>True in the frame the key went down and in every frame the system repeats it while held (for editing keys).</summary>
    public static bool GetKeyRepeat(KeyCode key) => GetKeyDown(key) || (_now.KeysRepeated.Contains(key) && _now.KeysHeld.Contains(key));

    /// <summary>True in the frame the key came up.</summary>
    public static bool GetKeyUp(KeyCode key) => !_now.KeysHeld.Contains(key) && _before.KeysHeld.Contains(key);

    /// <summary>True in the frame the back button (Escape) was pressed.</summary>
    public static bool BackButtonPressed => GetKeyDown(KeyCode.Escape);

    /// <summary>Reads the next frame from a source; the back-end calls this first thing in each frame.</summary>
    /// <param name="source">The input source.</param>
    /// <param name="focused">False while the window has no focus: held touches are cancelled.</param>
    public static void Update(IInputSource source, bool focused = true)
    {
        _before.CopyFrom(_now);
        source.Poll(_now);
        _touches.Clear();
        if (SimulateTouchesWithMouse)
            _synth.Update(_now, focused, _touches);
    }

    /// <summary>Forgets all input (between tests, or when a host shuts down).</summary>
    public static void Reset()
    {
        var empty = new InputSnapshot();
        _now.CopyFrom(empty);
        _before.CopyFrom(empty);
        _touches.Clear();
        _synth.Reset();
        SimulateTouchesWithMouse = true;
    }
}
