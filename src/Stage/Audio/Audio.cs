namespace Stage;

/// <summary>
/// The sound device in use. Starts silent; a back-end that finds a working device installs it with
/// <see cref="UseDevice"/>, and one that finds none calls <see cref="FallBackToSilence"/>, which logs
/// one warning and keeps everything working silently.
/// </summary>
public static class Audio
{
    sealed class RunState
    {
        public IAudioDevice _device = new SilentAudioDevice();
        public bool _warned;
        public float MasterVolume = 1f;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref IAudioDevice _device => ref InScope._device;
    static ref bool _warned => ref InScope._warned;

    /// <summary>The device every audio source plays through.</summary>
    public static IAudioDevice Device => _device;

    /// <summary>Master volume, 0 to 1, applied on top of each source's volume.</summary>
    public static float MasterVolume
    {
        get => InScope.MasterVolume;
        set => InScope.MasterVolume = value;
    }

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
