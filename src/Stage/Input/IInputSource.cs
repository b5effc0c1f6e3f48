namespace Stage;

/// <summary>Where a back-end's input comes from: the window's devices, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> with this frame's raw input; called once at the start of each frame.</summary>
    void Poll(InputSnapshot into);
}
