/*
 * Checks the overlay tiles that a disaster manager draws over ground of one element type. Overlays
 * sit on the corners between elements, and a mask of the four elements around a corner picks the
 * sprite. Tests either call DrawOverlays directly or step the rig until the manager draws by
 * itself.
 */
using DunmereTests.Engine;
using Stage;

namespace DunmereTests.Simulation.Managers;

public sealed class DisasterOverlayTests
{
    /// <summary>
    /// Rows run along v and columns along u, so cell (u, v) lands in rows[v][u].
    /// </summary>
    static string TableWith(int sizeU, int sizeV, int baseType, params (int U, int V, int Type)[] cells)
    {
        var rows = new int[sizeV][];
        for (int v = 0; v < sizeV; v++)
            rows[v] = Enumerable.Repeat(baseType, sizeU).ToArray();
        foreach ((int u, int v, int type) in cells)
            rows[v][u] = type;
        return string.Join("\n", rows.Select(r => string.Join(",", r)));
    }

    static DUNDisasterManager AddManager(IslandRig rig, int elementType)
    {
        SceneObject overlay = rig.AddTemplate("overlay", serializing: false);
        var obj = new SceneObject("Disaster");
        var manager = obj.AddComponent<DUNDisasterManager>();
        manager.grid = rig.Grid;
        manager.elementType = elementType;
        manager.template = overlay;
        // The sprites keep the order of RoadKit.Masks, so a sprite's index there is its mask,
        // which the first test uses to read masks back.
        manager.sprites = RoadKit.Masks.Cast<Sprite?>().ToArray();
        return manager;
    }

    [Fact]
    public void A_single_element_gives_four_corners_with_their_masks()
    {
        using var rig = new IslandRig(TableWith(8, 8, 2, (3, 4, 4)), 8, 8);
        DUNDisasterManager manager = AddManager(rig, 4);

        manager.DrawOverlays();

        var corners = manager.tiles.ToDictionary(t => (t.Index.u, t.Index.v), t => Array.IndexOf(RoadKit.Masks, t.spriteRenderer!.Sprite));
        // Seen from corner (u, v), element (u, v) counts 8, (u, v - 1) counts 4, (u - 1, v) counts
        // 2 and (u - 1, v - 1) counts 1. Corner (4, 5) has the element at (3, 4), hence 1.
        Assert.Equal(new Dictionary<(int, int), int> { [(3, 4)] = 8, [(4, 4)] = 2, [(3, 5)] = 4, [(4, 5)] = 1 }, corners);
        Assert.All(manager.tiles, t => Assert.False(rig.Grid.tiles.ContainsValue(t)));
    }

    [Theory]
    [InlineData(0, 0, 8)]
    [InlineData(1, 1, 15)]
    [InlineData(2, 1, 3)]
    [InlineData(1, 2, 5)]
    [InlineData(3, 3, 0)]
    public void Corner_masks_read_the_four_elements_around_the_corner(int u, int v, int expected)
    {
        // A 2 × 2 square of the type at the grid's corner; outside the grid counts as type 0.
        using var rig = new IslandRig(TableWith(6, 6, 2, (0, 0, 4), (1, 0, 4), (0, 1, 4), (1, 1, 4)), 6, 6);
        Assert.Equal(expected, DUNDisasterManager.CornerMask(rig.Grid, u, v, 4));
    }

    [Fact]
    public void The_overlays_are_laid_five_seconds_after_the_start_and_redrawing_reuses_the_pool()
    {
        using var rig = new IslandRig(TableWith(8, 8, 2, (3, 4, 4)), 8, 8);
        DUNDisasterManager manager = AddManager(rig, 4);
        rig.Run.Step(30);
        Assert.Empty(manager.tiles);
        rig.Run.Step(125);
        Assert.Equal(4, manager.tiles.Count);

        // A second draw must leave four tiles, not eight.
        manager.DrawOverlays();
        Assert.Equal(4, manager.tiles.Count);
    }
}
