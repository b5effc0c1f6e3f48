using System.Globalization;

namespace Stage;

/// <summary>An RGBA colour with byte components: the pixel format of textures and canvases.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Fully transparent black.</summary>
    public static Color32 Clear => default;

    /// <summary>Components as floats in 0 to 1.</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>The same colour with another alpha.</summary>
    public Color32 WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Linear blend of every component, <paramref name="t"/> clamped to 0..1.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the hash is optional); null when malformed.</summary>
    public static Color32? FromHex(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.StartsWith("#"))
            s = s[1..];
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return null;
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>"#rrggbbaa".</summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}{A:x2}");

    static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp((int)MathF.Round(a + ((b - a) * t)), 0, 255);

    /// <inheritdoc/>
    public override string ToString() => ToHex();
}
