namespace Stage.Tests.Text;

/// <summary>The game's fonts as the text tests use them, loaded once.</summary>
static class TextFonts
{
    static readonly Lazy<Font> _regular = new(() => Load("Nunito-Regular.ttf"));
    static readonly Lazy<Font> _bold = new(() => Load("Nunito-ExtraBold.ttf"));
    static readonly Lazy<FontSet> _all = new(() => FontManifest.Load(Path.Combine(Folder, "fonts.tsv")) ?? throw new InvalidOperationException("fonts.tsv"));
    static readonly Lazy<IReadOnlyList<(string Name, string Locale, string Line)>> _specimens = new(ReadSpecimens);

    public static Font Regular => _regular.Value;

    public static Font Bold => _bold.Value;

    /// <summary>The main family with every fallback, as the game's font list gives it.</summary>
    public static FontSet All => _all.Value;

    /// <summary>One line per language of the game.</summary>
    public static IReadOnlyList<(string Name, string Locale, string Line)> Specimens => _specimens.Value;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static Font Load(string file) => Font.Load(Path.Combine(Folder, file)) ?? throw new InvalidOperationException(file);

    /// <summary>The face a layout drew a glyph from, known by its atlas page's name.</summary>
    public static string FaceOf(PositionedGlyph g) => g.Texture.Name[..g.Texture.Name.IndexOf('-', StringComparison.Ordinal)];

    static IReadOnlyList<(string, string, string)> ReadSpecimens() =>
        File.ReadAllLines(Path.Combine(Folder, "specimens.tsv"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t'))
            .Select(c => (c[0], c[1], c[2]))
            .ToList();
}
