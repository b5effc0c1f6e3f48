namespace Device.Android;

/// <summary>The bridge to the device in use: none until the start-up installs one (tests install a fake).</summary>
public static class DeviceBridge
{
    public static IDeviceBridge? Current { get; set; }
}
