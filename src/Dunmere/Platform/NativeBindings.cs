namespace VelmoraNativeBindings;

/// <summary>The device's native bindings in use, or none when the device offers none.</summary>
public static class NativeBindings
{
    public static INativeBindings? Instance { get; internal set; }
}
