using System.Numerics;

namespace Stage;

/// <summary>
/// Input for tests: set the pointer, buttons and keys directly, or queue one step per frame with
/// <see cref="Then"/>. Each poll first runs the next queued step, if any, then reports the state; the
/// wheel and typed text count for one frame only.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly InputSnapshot _state = new();
    readonly Queue<Action<ScriptedInputSource>> _steps = new();

    /// <summary>Steps still queued.</summary>
    public int PendingSteps => _steps.Count;

    /// <summary>Moves the pointer (screen pixels, y up).</summary>
    public ScriptedInputSource MoveMouse(float x, float y)
    {
        _state.MousePosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Holds a button down.</summary>
    public ScriptedInputSource PressMouse(MouseButton button = MouseButton.Left)
    {
        _state.MouseButtons[(int)button] = true;
        return this;
    }

    /// <summary>Lets a button go.</summary>
    public ScriptedInputSource ReleaseMouse(MouseButton button = MouseButton.Left)
    {
        _state.MouseButtons[(int)button] = false;
        return this;
    }

    /// <summary>Turns the wheel for the next frame.</summary>
    public ScriptedInputSource Scroll(float dy, float dx = 0f)
    {
        _state.MouseScroll += new Vector2(dx, dy);
        return this;
    }

    /// <summary>Holds a key down.</summary>
    public ScriptedInputSource PressKey(KeyCode key)
    {
        _state.KeysHeld.Add(key);
        return this;
    }

    /// <summary>Lets a key go.</summary>
    public ScriptedInputSource ReleaseKey(KeyCode key)
    {
        _state.KeysHeld.Remove(key);
        return this;
    }

    /// <summary>Reports a held key as repeated by the system in the next frame.</summary>
    public ScriptedInputSource RepeatKey(KeyCode key)
    {
        _state.KeysRepeated.Add(key);
        return this;
    }

    /// <summary>Types text in the next frame.</summary>
    public ScriptedInputSource Type(string text)
    {
        _state.TypedText += text;
        return this;
    }

    /// <summary>Queues a step to run at the start of a later frame (one step per frame, in order).</summary>
    public ScriptedInputSource Then(Action<ScriptedInputSource> step)
    {
        _steps.Enqueue(step);
        return this;
    }

    /// <inheritdoc/>
    public void Poll(InputSnapshot into)
    {
        if (_steps.TryDequeue(out Action<ScriptedInputSource>? step))
            step(this);
        into.CopyFrom(_state);
        _state.MouseScroll = Vector2.Zero;
        _state.TypedText = string.Empty;
        _state.KeysRepeated.Clear();
    }
}
