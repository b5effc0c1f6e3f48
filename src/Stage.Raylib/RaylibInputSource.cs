using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>Reads the window's mouse, wheel, keys and typed text each frame, turning raylib's y-down pointer into Stage's y-up screen.</summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly (KeyCode Stage, KeyboardKey Raylib)[] Keys = BuildKeyTable();
    static readonly Dictionary<int, KeyCode> KeyOfRaylib = Keys.ToDictionary(k => (int)k.Raylib, k => k.Stage);
    readonly System.Text.StringBuilder _typed = new();
    readonly WindowInputQueue _events = new();

    // The keys a text field repeats while held.
    static readonly (KeyCode Stage, KeyboardKey Raylib)[] RepeatingKeys =
    [
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
        (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right),
    ];

    /// <inheritdoc/>
    public void Poll(InputSnapshot into)
    {
        // Presses and releases come as the window delivers them where that can be had (see
        // GlfwInputHooks); elsewhere the frame's sampled state stands in for them.
        if (!GlfwInputHooks.EnsureAttached(_events, KeyOfRaylib))
            QueueSampledState();
        _events.Fill(into, RL.GetScreenHeight());
        into.MousePresent = RL.IsCursorOnScreen();
        into.MouseScroll = RL.GetMouseWheelMoveV();
        _typed.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (System.Text.Rune.IsValid(c))
                _typed.Append(char.ConvertFromUtf32(c));
        }
        into.TypedText = _typed.ToString();
        into.KeysRepeated.Clear();
        foreach (var (stage, raylib) in RepeatingKeys)
        {
            if (RL.IsKeyPressedRepeat(raylib))
                into.KeysRepeated.Add(stage);
        }
    }

    void QueueSampledState()
    {
        Vector2 mouse = RL.GetMousePosition();
        _events.Add(WindowInputEvent.Pointer(mouse.X, mouse.Y));
        _events.Add(WindowInputEvent.Button(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left)));
        _events.Add(WindowInputEvent.Button(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right)));
        _events.Add(WindowInputEvent.Button(MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle)));
        // raylib queues the keys pressed since the last frame, so a key already let go is still seen
        // going down (and then up) even though its state says it is up.
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (KeyOfRaylib.TryGetValue(key, out KeyCode pressed))
                _events.Add(WindowInputEvent.Key(pressed, true));
        }
        foreach (var (stage, raylib) in Keys)
            _events.Add(WindowInputEvent.Key(stage, RL.IsKeyDown(raylib)));
    }

    static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Escape, KeyboardKey.Escape),
        ]);
        return list.ToArray();
    }
}
