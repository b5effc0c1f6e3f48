namespace Stage;

/// <summary>What a camera does to its rectangle before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills it with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 0,

    /// <summary>Draws over what earlier cameras drew (an overlay camera, such as the UI's).</summary>
    Nothing = 1,
}
