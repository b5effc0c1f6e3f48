using System.Numerics;

namespace Stage;

/// <summary>
/// Turns the window system's input events into one <see cref="InputSnapshot"/> per frame without
/// losing a press that is let go before the frame reads it. Each frame a button or key changes at
/// most once: the events are taken in order until one would change a button or key a second time,
/// and that event and all after it wait for the next frame. A tap from a touchpad, which presses
/// and releases between two frames, is thus down in one frame and up in the next, so it begins and
/// ends a touch as a slower click does. Pointer moves after a button is let go wait for the next
/// frame too.
/// </summary>
/// <remarks>
/// Fed on the main thread (the window system's callbacks run inside its event poll) and read there
/// once per frame. The backlog is bounded: past <see cref="MaxBacklog"/> events (a long stall while
/// keys are mashed) the oldest events are applied at once, keeping the state right but their edges
/// unseen.
/// </remarks>
internal sealed class WindowInputQueue
{
    public const int MaxBacklog = 1024;

    readonly Queue<WindowInputEvent> _pending = new();
    readonly bool[] _buttons = new bool[3];
    readonly bool[] _buttonChanged = new bool[3];
    readonly HashSet<KeyCode> _keys = new();
    readonly HashSet<KeyCode> _keyChanged = new();
    Vector2 _pointer;

    /// <summary>Events not yet applied to a frame.</summary>
    public int Pending => _pending.Count;

    /// <summary>Queues one event; buttons the engine does not know are ignored.</summary>
    public void Add(WindowInputEvent e)
    {
        if (e.Kind == WindowInputKind.Button && (uint)e.Code >= (uint)_buttons.Length)
            return;
        if (_pending.Count >= MaxBacklog)
            Apply(_pending.Dequeue());
        _pending.Enqueue(e);
    }

    /// <summary>
    /// Writes this frame's pointer, buttons and keys into <paramref name="into"/>, leaving its wheel,
    /// typed text and pointer presence to the caller.
    /// </summary>
    /// <param name="into">The frame's snapshot.</param>
    /// <param name="screenHeight">The window's height, to turn y-down window positions into y-up screen ones.</param>
    public void Fill(InputSnapshot into, float screenHeight)
    {
        Array.Clear(_buttonChanged);
        _keyChanged.Clear();
        bool released = false;
        while (_pending.TryPeek(out WindowInputEvent e))
        {
            // A touch ends where the pointer is in its last frame: moves after a release wait, so a
            // quick click ends where it was let go, not where the pointer went next.
            if (released && e.Kind == WindowInputKind.Pointer)
                break;
            if (Changes(e))
            {
                bool again = e.Kind == WindowInputKind.Button ? _buttonChanged[e.Code] : !_keyChanged.Add((KeyCode)e.Code);
                if (again)
                    break;
                if (e.Kind == WindowInputKind.Button)
                {
                    _buttonChanged[e.Code] = true;
                    released |= !e.Down;
                }
            }
            Apply(_pending.Dequeue());
        }
        into.MousePosition = new Vector2(_pointer.X, screenHeight - _pointer.Y);
        _buttons.CopyTo(into.MouseButtons, 0);
        into.KeysHeld.Clear();
        into.KeysHeld.UnionWith(_keys);
    }

    /// <summary>Forgets every event and lets every button and key go (the window closed).</summary>
    public void Clear()
    {
        _pending.Clear();
        Array.Clear(_buttons);
        _keys.Clear();
    }

    bool Changes(WindowInputEvent e) => e.Kind switch
    {
        WindowInputKind.Button => _buttons[e.Code] != e.Down,
        WindowInputKind.Key => _keys.Contains((KeyCode)e.Code) != e.Down,
        _ => false,
    };

    void Apply(WindowInputEvent e)
    {
        switch (e.Kind)
        {
            case WindowInputKind.Pointer:
                _pointer = e.Position;
                break;
            case WindowInputKind.Button:
                _buttons[e.Code] = e.Down;
                break;
            case WindowInputKind.Key when e.Down:
                _keys.Add((KeyCode)e.Code);
                break;
            case WindowInputKind.Key:
                _keys.Remove((KeyCode)e.Code);
                break;
        }
    }
}
