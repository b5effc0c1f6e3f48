using System.Numerics;

namespace Stage;

/// <summary>
/// Builds the touch list from the mouse: the left button is one finger; holding the right button, or
/// Ctrl while dragging, adds a second finger mirrored around the point where the first finger went
/// down, so moving the mouse away from that point spreads two fingers apart (a pinch).
/// </summary>
internal sealed class MouseTouchSynthesizer
{
    public const int PrimaryFingerId = 0;
    public const int MirrorFingerId = 1;

    bool _primaryDown;
    bool _mirrorDown;
    Vector2 _primaryPos;
    Vector2 _primaryStart;
    Vector2 _mirrorPos;

    /// <summary>Appends this frame's touches to <paramref name="touches"/>.</summary>
    public void Update(InputSnapshot raw, bool focused, List<Touch> touches)
    {
        bool left = raw.MouseButtons[(int)MouseButton.Left];
        bool right = raw.MouseButtons[(int)MouseButton.Right];
        bool ctrl = raw.KeysHeld.Contains(KeyCode.LeftControl) || raw.KeysHeld.Contains(KeyCode.RightControl);
        Vector2 pos = raw.MousePosition;

        if (!focused)
        {
            // Touches the window can no longer follow are cancelled, not ended: they must not tap.
            if (_mirrorDown)
                touches.Add(new Touch(MirrorFingerId, TouchPhase.Cancelled, _mirrorPos, Vector2.Zero));
            if (_primaryDown)
                touches.Add(new Touch(PrimaryFingerId, TouchPhase.Cancelled, _primaryPos, Vector2.Zero));
            _primaryDown = _mirrorDown = false;
            return;
        }

        bool primaryNow = left || right;
        if (primaryNow && !_primaryDown)
        {
            _primaryDown = true;
            _primaryStart = _primaryPos = pos;
            touches.Add(new Touch(PrimaryFingerId, TouchPhase.Began, pos, Vector2.Zero));
        }
        else if (primaryNow)
        {
            Vector2 delta = pos - _primaryPos;
            _primaryPos = pos;
            touches.Add(new Touch(PrimaryFingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos, delta));
        }

        bool mirrorNow = primaryNow && (right || ctrl);
        Vector2 mirror = (2f * _primaryStart) - pos;
        if (mirrorNow && !_mirrorDown)
        {
            _mirrorDown = true;
            _mirrorPos = mirror;
            touches.Add(new Touch(MirrorFingerId, TouchPhase.Began, mirror, Vector2.Zero));
        }
        else if (mirrorNow)
        {
            Vector2 delta = mirror - _mirrorPos;
            _mirrorPos = mirror;
            touches.Add(new Touch(MirrorFingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, mirror, delta));
        }
        else if (_mirrorDown)
        {
            _mirrorDown = false;
            touches.Add(new Touch(MirrorFingerId, TouchPhase.Ended, _mirrorPos, Vector2.Zero));
        }

        if (!primaryNow && _primaryDown)
        {
            _primaryDown = false;
            Vector2 delta = pos - _primaryPos;
            _primaryPos = pos;
            touches.Add(new Touch(PrimaryFingerId, TouchPhase.Ended, pos, delta));
        }
    }

    public void Reset()
    {
        _primaryDown = _mirrorDown = false;
    }
}
