namespace Stage.Tests.Support;

/// <summary>Paths of the game's assets that Stage tests borrow (copied beside the test assembly).</summary>
static class TestAssets
{
    public static string Font => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Nunito-Regular.ttf");

    public static string Palette => Path.Combine(AppContext.BaseDirectory, "assets", "art", "palette.json");
}
