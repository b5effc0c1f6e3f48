using Stage;

namespace VelmoraNotifications;

/// <summary>The platform's form of a notification colour: one 32-bit ARGB number, -1 for none.</summary>
public static class NotificationColor
{
    /// <summary>
    /// Alpha, red, green and blue, each times 255 and truncated, packed from the top byte down. Every shift
    /// is bracketed: in C# addition binds before a shift, and the unbracketed sum would shift the others'
    /// sums instead of placing each channel in its byte.
    /// </summary>
    public static int ToArgb(Color? color)
    {
        if (color is not { } c)
            return -1;
        return ((int)(c.A * 255f) << 24) + ((int)(c.R * 255f) << 16) + ((int)(c.G * 255f) << 8) + (int)(c.B * 255f);
    }
}
