using System.Numerics;

namespace Stage;

/// <summary>
/// The raw input of one frame as a source reports it: the pointer, buttons and wheel, the keys held,
/// and the text typed. Positions are screen pixels, y up from the bottom-left.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>The pointer position.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Whether the pointer is over the window.</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Buttons held, indexed by <see cref="MouseButton"/>.</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Wheel movement this frame: positive is away from the user.</summary>
    public Vector2 MouseScroll { get; set; }

    /// <summary>Keys held now.</summary>
    public HashSet<KeyCode> KeysHeld { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Held keys the system repeated this frame (the repeat a held Backspace or arrow makes in a text field).</summary>
    public HashSet<KeyCode> KeysRepeated { get; } = new();

    /// <summary>Copies another snapshot into this one.</summary>
    public void CopyFrom(InputSnapshot other)
    {
        MousePosition = other.MousePosition;
        MousePresent = other.MousePresent;
        other.MouseButtons.CopyTo(MouseButtons, 0);
        MouseScroll = other.MouseScroll;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        TypedText = other.TypedText;
        KeysRepeated.Clear();
        KeysRepeated.UnionWith(other.KeysRepeated);
    }
}
