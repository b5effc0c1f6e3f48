/*
 * Runs five asset loaders against a path whose folder does not exist and holds them to one
 * contract: the call returns null, and the log gets a single error that names the kind of asset
 * and the path.
 */
using Stage.Drawing;
using Stage.Tests.Support;

namespace Stage.Tests.Services;

public class AssetFileTests
{
    /// <summary>
    /// SpriteAtlas.Load takes the .png path, yet the expected error names atlas.json, the index
    /// beside the image.
    /// </summary>
    public static TheoryData<string, string, Func<string, object?>> Loaders => new()
    {
        { "sound file", "clip.wav", path => AudioClip.Load(path) },
        { "font", "font.ttf", path => Font.Load(path) },
        { "image file", "image.png", path => Texture2D.LoadImageFile(path) },
        { "palette", "palette.json", path => Palette.Load(path) },
        { "atlas index", "atlas.json", path => SpriteAtlas.Load(Path.ChangeExtension(path, ".png")) },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_missing_asset_file_loads_as_null_with_one_error_naming_it(string what, string file, Func<string, object?> load)
    {
        string path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), file);
        using var log = new CapturedLog();

        Assert.Null(load(path));

        string error = Assert.Single(log.Errors);
        Assert.StartsWith($"Could not read the {what} '{path}': ", error);
    }
}
