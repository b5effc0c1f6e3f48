/*
 * Checks that sprite atlases survive saving and loading, reject bad index entries one by one, and
 * give sprites the right bounds. Textures count rows from the bottom while the saved index counts
 * them from the top, so saving and loading must each flip y. The tests share no state.
 */
using System.Numerics;
using Stage.Tests.Support;

namespace Stage.Tests.Rendering;

public class SpriteAtlasTests
{
    [Fact]
    public void An_atlas_saved_and_loaded_again_has_the_same_sprites()
    {
        var texture = new Texture2D(64, 32, default, "things");
        texture.SetPixel(10, 31, new Color32(200, 10, 10)); // top row, inside "roof"
        var atlas = new SpriteAtlas("things", texture, 2f);
        // In the index the roof's y becomes 32 - 24 - 8 = 0 and the wall's 32 - 0 - 10 = 22, so
        // only the roof can supply the zero looked for below.
        atlas.Add(new Sprite(texture, new Rect(8, 24, 16, 8), new Vector2(0.5f, 0f), 2f, "roof"));
        // The wall's density differs from the atlas's 2, so falling back to the atlas value would
        // show after loading.
        atlas.Add(new Sprite(texture, new Rect(0, 0, 32, 10), new Vector2(0.25f, 0.75f), 4f, "wall", new SpriteBorder(3, 2, 5, 4)));
        string dir = Path.Combine(Path.GetTempPath(), "stage-atlas-" + Guid.NewGuid().ToString("N"));
        try
        {
            atlas.Save(dir);
            SpriteAtlas back = SpriteAtlas.Load(Path.Combine(dir, "things.png"))!;
            Assert.Equal(2, back.Sprites.Count);
            Sprite roof = back.GetSprite("roof")!;
            Assert.Equal(new Rect(8, 24, 16, 8), roof.Rect);
            Assert.Equal(new Vector2(0.5f, 0f), roof.Pivot);
            Assert.Equal(2f, roof.PixelsPerUnit);
            Assert.Equal(4f, back.GetSprite("wall")!.PixelsPerUnit);
            Assert.Equal(new SpriteBorder(3, 2, 5, 4), back.GetSprite("wall")!.Border);
            Assert.True(roof.Border.IsEmpty);
            Assert.Equal(new Color32(200, 10, 10), back.Texture.GetPixel(10, 31));
            // The index counts rows from the picture's top, as an image editor does.
            Assert.Contains("\"y\": 0", File.ReadAllText(Path.Combine(dir, "things.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_bad_sprite_entry_is_skipped_with_an_error_naming_it()
    {
        using var log = new CapturedLog();
        var texture = new Texture2D(16, 16);
        // On a texture 16 wide, "too_big" ends at 10 + 8 = 18, and "wide_border" claims 5 + 5 = 10
        // of its 8 pixels.
        string json = """
            {"pixelsPerUnit": 1, "sprites": [
              {"name": "ok", "x": 0, "y": 0, "w": 8, "h": 8},
              {"name": "too_big", "x": 10, "y": 0, "w": 8, "h": 8},
              {"name": "no_size", "x": 0, "y": 0},
              {"name": "wide_border", "x": 0, "y": 0, "w": 8, "h": 8, "border": [5, 0, 5, 0]},
              {"name": "short_border", "x": 0, "y": 0, "w": 8, "h": 8, "border": [1, 1]}
            ]}
            """;
        SpriteAtlas atlas = SpriteAtlas.FromIndex("a", texture, json)!;
        Assert.Equal(new[] { "ok" }, atlas.Sprites.Select(s => s.Name));
        Assert.Contains(log.Errors, m => m.Contains("too_big"));
        Assert.Contains(log.Errors, m => m.Contains("no_size"));
        Assert.Contains(log.Errors, m => m.Contains("wide_border"));
        Assert.Contains(log.Errors, m => m.Contains("short_border"));
        // Text that is not JSON costs the whole atlas, not just an entry.
        Assert.Null(SpriteAtlas.FromIndex("b", texture, "{not json"));
    }

    [Fact]
    public void Sprite_bounds_follow_the_pivot_and_density()
    {
        // 100 by 50 pixels at 2 per unit make 50 by 25 units; with the origin at the bottom
        // centre, the middle lies 12.5 up.
        var s = new Sprite(new Texture2D(100, 50), new Rect(0, 0, 100, 50), new Vector2(0.5f, 0f), 2f);
        Assert.Equal(new Vector3(0f, 12.5f, 0f), s.LocalBounds.Center);
        Assert.Equal(new Vector3(25f, 12.5f, 0f), s.LocalBounds.Extents);
    }
}
