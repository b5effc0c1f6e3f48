/*
 * Checks that TextAssets reads files by relative name below its root and turns down names that
 * lead out of it. The constructor builds a small assets folder and points the static
 * TextAssets.RootPath at it, and Dispose sets the default path again before the folder is deleted.
 */
namespace Stage.Tests.Services;

public sealed class TextAssetsTests : IDisposable
{
    readonly TemporaryFolders _folders = new();
    readonly string _assets;

    public TextAssetsTests()
    {
        _assets = Path.Combine(_folders.Root, "assets");
        Directory.CreateDirectory(Path.Combine(_assets, "islands"));
        File.WriteAllText(Path.Combine(_assets, "dlc.properties"), "main.music.size = 10\n");
        File.WriteAllText(Path.Combine(_assets, "islands", "main.csv"), "u,v,type\n");
        // Lies beside the assets folder, so "../secret.txt" names a file that exists, and a null
        // can only come from the name being refused.
        File.WriteAllText(Path.Combine(_folders.Root, "secret.txt"), "outside");
        TextAssets.RootPath = _assets;
    }

    public void Dispose()
    {
        TextAssets.RootPath = TextAssets.DefaultRootPath;
        _folders.Dispose();
    }

    [Theory]
    [InlineData("dlc.properties", "main.music.size = 10\n")]
    [InlineData("islands/main.csv", "u,v,type\n")]
    public void An_asset_is_read_by_its_name_under_the_assets_folder(string name, string expected)
    {
        Assert.True(TextAssets.Exists(name));
        Assert.Equal(expected, TextAssets.Load(name));
        Assert.Empty(_folders.Errors);
    }

    /// <summary>
    /// A folder such as "islands" counts as not found, because only files are assets.
    /// </summary>
    [Theory]
    [InlineData("missing.json", "not found")]
    [InlineData("islands", "not found")]
    [InlineData("../secret.txt", "not a valid text asset name")]
    [InlineData("islands/../../secret.txt", "not a valid text asset name")]
    [InlineData("", "not a valid text asset name")]
    public void A_missing_or_escaping_name_is_a_logged_error_and_null(string name, string error)
    {
        Assert.Null(TextAssets.Load(name));
        Assert.False(TextAssets.Exists(name));
        Assert.Contains(_folders.Errors, m => m.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void An_absolute_path_is_refused_even_inside_the_assets_folder()
    {
        // The file exists and is readable by its relative name, so the absolute form alone is the
        // ground for refusal.
        Assert.Null(TextAssets.Load(Path.Combine(_assets, "dlc.properties")));
        Assert.Single(_folders.Errors);
    }
}
