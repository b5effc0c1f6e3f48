using Device.Android;
using Stage;

namespace VelmoraNativeBindings;

/// <summary>
/// The device's native bindings in use: made over the device bridge when first asked for, or none while
/// the device offers no bridge (as in tests that install none).
/// </summary>
public static class NativeBindings
{
    sealed class RunState
    {
        public INativeBindings? _instance;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref INativeBindings? _instance => ref InScope._instance;

    public static INativeBindings? Instance
    {
        get => _instance ??= DeviceBridge.Current is { } bridge ? new AndroidNativeBindings(bridge) : null;
        internal set => _instance = value;
    }
}
