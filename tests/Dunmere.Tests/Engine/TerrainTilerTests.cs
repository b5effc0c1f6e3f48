/*
 * Checks how the tilers fill an area with copies of the object they sit on. Piece makes an
 * inactive object, the test adds a tiler and sets its fields, and activation followed by one step
 * lets it lay its copies. These become children named after the object with their cell in
 * brackets, so the tests compare names for which cells were filled and positions for the spacing.
 * The object itself stands for the first cell and gets no copy. The tilers differ in their steps
 * and in the cells they leave out.
 */
using System.Numerics;
using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class TerrainTilerTests
{
    // A 40 x 20 sprite: copies of a sprite tiler sit 40 and 20 units apart.
    static SceneObject Piece(string name, Vector3 at, bool withSprite = true)
    {
        var o = new SceneObject(name);
        // Stays inactive until the test has set the tiler's fields; a tiler that started earlier
        // would work with its default values.
        o.SetActive(false);
        o.Transform.Position = at;
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        if (withSprite)
            r.Sprite = Sprite.FromTexture(new Texture2D(40, 20));
        return o;
    }

    /// <summary>
    /// Lists the children by index, so the comparisons below also check the order in which the
    /// copies were made.
    /// </summary>
    static List<SceneObject> Children(SceneObject o) =>
        Enumerable.Range(0, o.Transform.ChildCount).Select(i => o.Transform.GetChild(i).SceneObject).ToList();

    [Fact]
    public void One_by_one_makes_no_copy()
    {
        using var run = new HeadlessRun();
        SceneObject o = Piece("Grass", Vector3.Zero);
        // Leaves the tile counts at their defaults, which amount to a single cell that the object
        // already fills.
        o.AddComponent<SpriteTiler>();
        o.SetActive(true);
        run.Step();
        Assert.Equal(0, o.Transform.ChildCount);
    }

    [Theory]
    [InlineData(false, false, 40f, 20f)]
    [InlineData(true, true, -40f, -20f)]
    public void A_sprite_tiler_fills_its_rectangle_edge_to_edge_as_named_children(bool reverseX, bool reverseY, float dx, float dy)
    {
        using var run = new HeadlessRun();
        SceneObject o = Piece("Grass", new Vector3(100f, 50f, 3f));
        var tiler = o.AddComponent<SpriteTiler>();
        tiler.tilesX = 3;
        tiler.tilesY = 2;
        tiler.reverseX = reverseX;
        tiler.reverseY = reverseY;
        o.SetActive(true);
        run.Step();

        List<SceneObject> copies = Children(o);
        // Three by two gives six cells, less the object's own at (0, 0). Rows are filled one after
        // the other, with x running fastest.
        Assert.Equal(["Grass (1, 0)", "Grass (2, 0)", "Grass (0, 1)", "Grass (1, 1)", "Grass (2, 1)"], copies.Select(c => c.Name));
        // The last copy is cell (2, 1): 100 + 2 × 40 and 50 + 20 give (180, 70), or (20, 30) when
        // both directions are reversed. The depth of 3 is kept.
        Assert.Equal(new Vector3(100f + (2f * dx), 50f + dy, 3f), copies[4].Transform.Position);
        // A copy that kept the tiler would start tiling in its turn.
        Assert.All(copies, c => Assert.Null(c.GetComponent<SpriteTiler>()));
        Assert.All(copies, c => Assert.Same(o.GetComponent<SpriteRenderer>()!.Sprite, c.GetComponent<SpriteRenderer>()!.Sprite));
    }

    [Fact]
    public void A_beach_tiler_lays_a_diagonal_row_down_the_shore()
    {
        using var run = new HeadlessRun();
        SceneObject o = Piece("Beach", new Vector3(10f, 20f, 1f));
        o.AddComponent<BeachTiler>().tilesX = 3;
        o.SetActive(true);
        run.Step();
        List<SceneObject> copies = Children(o);
        Assert.Equal(["Beach (1)", "Beach (2)"], copies.Select(c => c.Name));
        // Each tile goes 580 to the right and 290 down, whatever the sprite's size, so the second
        // copy is 1160 and 580 away from the start.
        Assert.Equal(new Vector3(10f + 1160f, 20f - 580f, 1f), copies[1].Transform.Position);
    }

    [Fact]
    public void A_water_tiler_of_four_by_two_leaves_out_the_cells_below_the_slant()
    {
        using var run = new HeadlessRun();
        SceneObject o = Piece("Water", Vector3.Zero);
        var tiler = o.AddComponent<WaterTiler>();
        tiler.tilesX = 4;
        tiler.tilesY = 2;
        o.SetActive(true);
        run.Step();
        List<SceneObject> copies = Children(o);
        // Of eight cells, (0, 0) is the object itself and (2, 0) and (3, 0) are left out, which
        // leaves five.
        Assert.Equal(["Water (1, 0)", "Water (0, 1)", "Water (1, 1)", "Water (2, 1)", "Water (3, 1)"], copies.Select(c => c.Name));
        // A column adds 580 to x and takes 279 from y, while a row adds 580 to y. Cell (3, 1) is
        // therefore at x 1740 and y 580 - 837 = -257.
        Assert.Equal(new Vector3(3f * 580f, 580f - (3f * 279f), 0f), copies[4].Transform.Position);
    }

    [Fact]
    public void A_masked_tiler_fills_where_the_mask_says_and_a_carriage_return_fills_one_more_cell()
    {
        string folder = Path.Combine(Path.GetTempPath(), "masks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The root path is static and so shared with other code; it is remembered here and put
        // back in the finally block even if an assertion fails.
        string rootWas = TextAssets.RootPath;
        try
        {
            // Rows end at the line feed only, so the carriage return stays in row 0 as a third
            // character and fills (2, 0). The empty row 2 fills nothing but still counts, which
            // puts the last mark at (2, 3).
            File.WriteAllText(Path.Combine(folder, "shore.txt"), ".#\r\n#\n\n..#");
            TextAssets.RootPath = folder;
            using var run = new HeadlessRun();
            SceneObject o = Piece("Rock", Vector3.Zero);
            var tiler = o.AddComponent<MaskedTiler>();
            tiler.mask = "shore.txt";
            tiler.overrideStepY = 100f;
            o.SetActive(true);
            run.Step();

            List<SceneObject> copies = Children(o);
            Assert.Equal(["Rock (1, 0)", "Rock (2, 0)", "Rock (0, 1)", "Rock (2, 3)"], copies.Select(c => c.Name));
            // Cell (2, 3) lies at 2 × 40 = 80 across, from the sprite's width, and 3 × 100 = 300
            // up, from the overriding step.
            Assert.Equal(new Vector3(80f, 300f, 0f), copies[3].Transform.Position);
            Assert.False(o.GetComponent<SpriteRenderer>()!.Enabled, "the mask's first cell is empty, so the object's own sprite hides");
        }
        finally
        {
            TextAssets.RootPath = rootWas;
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(0, 1, true, "tilesX")]
    [InlineData(1, 0, true, "tilesY")]
    [InlineData(2, 2, false, "sprite renderer")]
    public void A_tiler_that_cannot_tile_reports_why_and_makes_no_copy(int tilesX, int tilesY, bool withSprite, string named)
    {
        using var run = new HeadlessRun();
        SceneObject o = Piece("Water", Vector3.Zero, withSprite);
        var tiler = o.AddComponent<WaterTiler>();
        tiler.tilesX = tilesX;
        tiler.tilesY = tilesY;
        o.SetActive(true);
        run.Step();
        Assert.Equal(0, o.Transform.ChildCount);
        // The failure does not reach the test as a thrown exception; it appears in the log, and
        // its message has to name the setting or part at fault.
        Assert.Contains(run.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void Copies_keep_the_objects_behaviours_only_when_scripts_are_copied()
    {
        using var run = new HeadlessRun();
        SceneObject o = Piece("Grass", Vector3.Zero);
        o.AddComponent<Clickable>();
        var tiler = o.AddComponent<SpriteTiler>();
        tiler.tilesX = 2;
        tiler.doNotCopyScripts = false;
        o.SetActive(true);
        run.Step();
        SceneObject copy = Children(o).Single();
        Assert.NotNull(copy.GetComponent<Clickable>());
        // Even when behaviours are copied the tiler itself is left off, since the copy would
        // otherwise tile again.
        Assert.Null(copy.GetComponent<SpriteTiler>());
    }
}
