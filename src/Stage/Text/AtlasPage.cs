namespace Stage;

/// <summary>One texture of a <see cref="FontAtlas"/> and where the next glyph goes in it.</summary>
internal sealed class AtlasPage
{
    public AtlasPage(Texture2D texture)
    {
        Texture = texture;
    }

    public Texture2D Texture { get; }

    public int PenX { get; set; } = 1;

    public int PenY { get; set; } = 1;

    public int RowHeight { get; set; }

    /// <summary>When a glyph on the page was last asked for, on the atlas's own clock.</summary>
    public long LastUse { get; set; }
}
