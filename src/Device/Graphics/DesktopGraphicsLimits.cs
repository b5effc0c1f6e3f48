using Stage;

namespace Device.Graphics;

/// <summary>
/// What the desktop tells of its memory and its largest texture, for pictures that are cut down on small
/// devices. The window back-end does not report the graphics device's limits, so the texture size is the
/// one every desktop driver of the last decade offers; tests set both to play a small phone.
/// </summary>
public static class DesktopGraphicsLimits
{
    /// <summary>The largest texture side that desktop OpenGL drivers support in practice.</summary>
    public const int DesktopMaxTextureSize = 16384;

    sealed class RunState
    {
        public int? _memoryMegabytes;
        public int? _maxTextureSize;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref int? _memoryMegabytes => ref InScope._memoryMegabytes;
    static ref int? _maxTextureSize => ref InScope._maxTextureSize;

    /// <summary>Graphics plus system memory in megabytes (the desktop reports no separate graphics memory).</summary>
    public static int MemoryMegabytes
    {
        get => _memoryMegabytes ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => _memoryMegabytes = value;
    }

    public static int MaxTextureSize
    {
        get => _maxTextureSize ?? DesktopMaxTextureSize;
        set => _maxTextureSize = value;
    }

    /// <summary>Back to what the desktop reports.</summary>
    public static void Reset()
    {
        _memoryMegabytes = null;
        _maxTextureSize = null;
    }
}
