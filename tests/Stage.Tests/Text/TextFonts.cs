namespace Stage.Tests.Text;

/// <summary>The game's fonts as the text tests use them, loaded once.</summary>
static class TextFonts
{
    static readonly Lazy<Font> _regular = new(() => Load("Nunito-Regular.ttf"));
    static readonly Lazy<Font> _bold = new(() => Load("Nunito-ExtraBold.ttf"));

    public static Font Regular => _regular.Value;

    public static Font Bold => _bold.Value;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static Font Load(string file) => Font.Load(Path.Combine(Folder, file)) ?? throw new InvalidOperationException(file);
}
