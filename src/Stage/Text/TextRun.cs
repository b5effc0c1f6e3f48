namespace Stage;

/// <summary>A stretch of a paragraph in one font, style and direction, shaped as one piece.</summary>
internal struct TextRun
{
    public int Start;
    public int End;
    public Font Font;
    public bool Slant;
    public byte Level;
    public int GlyphStart;
    public int GlyphCount;

    public readonly bool RightToLeft => (Level & 1) != 0;
}
