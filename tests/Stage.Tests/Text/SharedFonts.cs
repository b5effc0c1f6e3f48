namespace Stage.Tests.Text;

/// <summary>
/// Tests that lay out or draw text with the fonts <see cref="TextFonts"/> loads once for the assembly.
/// Their glyph atlases grow and reuse pages as text is laid out, and they are made for one thread, as
/// the game's frame is: these tests take turns instead of sharing them from several threads at once.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedFonts
{
    public const string Name = "The fonts loaded once for every test";
}
