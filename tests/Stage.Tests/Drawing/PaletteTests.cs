/*
 * Checks that the game's palette file holds the colours named here, and how Palette treats bad
 * entries, unknown names and JSON of the wrong shape.
 */
using Stage.Drawing;
using Stage.Tests.Support;

namespace Stage.Tests.Drawing;

public class PaletteTests
{
    [Fact]
    public void The_games_palette_loads_and_holds_the_art_directions_colours()
    {
        Palette p = Palette.Load(TestAssets.Palette)!;
        foreach (string name in new[] { "sand", "grass", "water_shallow", "water_deep", "roof_terracotta", "roof_slate", "wall_white", "residential", "commercial", "community", "decoration" })
            Assert.True(p.Contains(name), name);
    }

    [Fact]
    public void A_missing_colour_is_logged_once_and_drawn_magenta_and_bad_entries_are_skipped()
    {
        using var log = new CapturedLog();
        Palette p = Palette.Parse("""{"colors": {"a": "#102030", "b": "nope"}}""")!;
        Assert.Equal(new Color32(0x10, 0x20, 0x30), p["a"]);
        Assert.Equal(new Color32(255, 0, 255), p["zzz"]);
        // A second lookup of the same name must add no further error to the count.
        _ = p["zzz"];
        Assert.Equal(2, log.Errors.Count()); // "b" at load, "zzz" once
        // The root must be an object; this comes after the count, so an error logged here cannot
        // upset it.
        Assert.Null(Palette.Parse("[1, 2]"));
    }
}
