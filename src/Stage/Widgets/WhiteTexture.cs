namespace Stage.Widgets;

/// <summary>A shared one-pixel white texture for plain rectangles (carets, dividers, tints).</summary>
public static class WhiteTexture
{
    static Texture2D? _instance;

    /// <summary>The texture.</summary>
    public static Texture2D Instance => _instance ??= new Texture2D(2, 2, new Color32(255, 255, 255, 255), "white");
}
