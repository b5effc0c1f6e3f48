using System.Numerics;

namespace Stage;

/// <summary>
/// One input event as the window system delivered it. Pointer positions are window pixels, y down
/// from the top-left, as window systems report them.
/// </summary>
internal readonly record struct WindowInputEvent(WindowInputKind Kind, int Code, bool Down, Vector2 Position)
{
    public static WindowInputEvent Pointer(float x, float y) => new(WindowInputKind.Pointer, 0, false, new Vector2(x, y));

    public static WindowInputEvent Button(MouseButton button, bool down) => new(WindowInputKind.Button, (int)button, down, default);

    public static WindowInputEvent Key(KeyCode key, bool down) => new(WindowInputKind.Key, (int)key, down, default);
}
