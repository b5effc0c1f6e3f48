using Stage;

namespace DUN.Art.UI;

/// <summary>
/// The interface atlas the game draws its screens from: "art/ui.png" with its index "art/ui.json" in
/// the assets folder, written by tools/UIAtlasGen from <see cref="UIAtlasArt"/>. When the files are
/// missing, unreadable or lack a sprite the code draws (an atlas older than the code), the error is
/// logged and the atlas is drawn in memory instead, so the screens never go without their pictures.
/// </summary>
public static class UIAtlas
{
    /// <summary>The atlas picture, a text-asset path (its index is the ".json" beside it).</summary>
    public const string AssetPath = "art/" + UIAtlasArt.AtlasName + ".png";

    sealed class RunState
    {
        public SpriteAtlas? _atlas;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref SpriteAtlas? _atlas => ref InScope._atlas;

    /// <summary>The atlas, loaded on first use.</summary>
    public static SpriteAtlas Atlas => _atlas ??= Load(Path.Combine(TextAssets.RootPath, "art", UIAtlasArt.AtlasName + ".png"));

    /// <summary>The sprite of a name, or null when the atlas has none.</summary>
    public static Sprite? Get(string name) => Atlas.GetSprite(name);

    /// <summary>True when the atlas has a sprite of that name.</summary>
    public static bool Has(string name) => Atlas.Contains(name);

    /// <summary>Forgets the loaded atlas (tests that point the assets folder elsewhere).</summary>
    public static void Reset() => _atlas = null;

    /// <summary>Loads the atlas at a PNG path, or draws it when the files are missing or out of date.</summary>
    public static SpriteAtlas Load(string pngPath)
    {
        SpriteAtlas? loaded = File.Exists(pngPath) ? SpriteAtlas.Load(pngPath) : null;
        if (loaded is null)
        {
            Log.Error($"The UI atlas '{pngPath}' cannot be read; drawing it in memory.");
            return UIAtlasArt.Draw(GameArt.Palette);
        }
        List<string> missing = UIAtlasArt.SpriteNames.Where(n => !loaded.Contains(n)).ToList();
        if (missing.Count > 0)
        {
            Log.Error($"The UI atlas '{pngPath}' lacks {missing.Count} sprites (first '{missing[0]}'); it is older than the game: drawing it in memory. Run tools/UIAtlasGen to write it again.");
            return UIAtlasArt.Draw(GameArt.Palette);
        }
        return loaded;
    }
}
