namespace Stage;

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    /// <summary>The primary button: one finger.</summary>
    Left = 0,

    /// <summary>The secondary button: holding it adds a mirrored second finger.</summary>
    Right = 1,

    /// <summary>The wheel button.</summary>
    Middle = 2,
}
