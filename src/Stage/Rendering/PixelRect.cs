namespace Stage;

/// <summary>A rectangle of whole framebuffer pixels, y down from the top-left (the devices' convention).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
