using Stage;

namespace Device.Android;

/// <summary>The bridge to the device in use: none until the start-up installs one (tests install a fake).</summary>
public static class DeviceBridge
{
    sealed class RunState
    {
        public IDeviceBridge? Current;
    }

    static RunState InScope => Scoped<RunState>.Value;

    public static IDeviceBridge? Current
    {
        get => InScope.Current;
        set => InScope.Current = value;
    }
}
