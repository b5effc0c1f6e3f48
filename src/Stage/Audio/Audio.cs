namespace Stage;

/// <summary>
/// The sound device in use. Starts silent; a back-end that finds a working device installs it with
/// <see cref="UseDevice"/>, and one that finds none calls <see cref="FallBackToSilence"/>, which logs
/// one warning and keeps everything working silently.
/// </summary>
public static class Audio
{
    static IAudioDevice _device = new SilentAudioDevice();
    static bool _warned;

    /// <summary>The device every audio source plays through.</summary>
    public static IAudioDevice Device => _device;

    /// <summary>Master volume, 0 to 1, applied on top of each source's volume.</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>Installs a device.</summary>
    public static void UseDevice(IAudioDevice device) => _device = device ?? throw new ArgumentNullException(nameof(device));

    /// <summary>Installs a silent device and logs, once per process, why there is no sound.</summary>
    public static void FallBackToSilence(string reason, Func<double>? clock = null)
    {
        _device = new SilentAudioDevice(clock);
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"No sound device ({reason}); the game runs silently.");
        }
    }
}
