using System.Globalization;

/// <summary>The description of the device that every crash report carries.</summary>
public sealed record CrashReportDevice
{
    /// <summary>The engine's name.</summary>
    public string Brand { get; init; } = string.Empty;

    /// <summary>The graphics device's vendor.</summary>
    public string Manufacturer { get; init; } = string.Empty;

    public string Model { get; init; } = string.Empty;

    public int GraphicsDeviceId { get; init; }

    public string GraphicsDeviceName { get; init; } = string.Empty;

    public string GraphicsDeviceVersion { get; init; } = string.Empty;

    public int GraphicsMemorySizeMegabytes { get; init; }

    public int GraphicsShaderLevel { get; init; }

    public int MaxTextureSize { get; init; }

    /// <summary>The name of the device type ("Handheld" on phones and tablets, "Desktop" here).</summary>
    public string Product { get; init; } = string.Empty;

    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    public float ScreenDpi { get; init; }

    /// <summary>The graphics device in the one line the server's crash page stores.</summary>
    public string OpenGlDetails => string.Format(
        "[device_id:{0}; device_name:{1}; version:{2}; memory:{3}; shaderlevel:{4}; max_texture_size:{5}]",
        GraphicsDeviceId, GraphicsDeviceName, GraphicsDeviceVersion, GraphicsMemorySizeMegabytes, GraphicsShaderLevel, MaxTextureSize);

    /// <summary>The pixel density as the server has always received it: in the device's current culture.</summary>
    public string ScreenDpiText => ScreenDpi.ToString(CultureInfo.CurrentCulture);
}
