/*
 * Drives IslandInput with simulated taps and drags while the Builder is placing a building or
 * laying road. Tests turn grid or world positions into screen coordinates through the InputRig,
 * send pointer actions there, and compare input state, tiles and camera position. What lies under
 * the pointer at the press decides whether a drag moves the tile, lays road or pans the camera.
 * The last test checks RoadSteps alone, the cell-by-cell path that keeps a fast road drag free of
 * gaps.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class PlacingTapTests
{
    /// <summary>
    /// Whole grid points are cell corners, so half a cell is added on both axes: cell (6, 7) is
    /// tapped at (6.5, 7.5), well away from its neighbours.
    /// </summary>
    static Vector2 ElementMiddle(InputRig rig, int u, int v) =>
        rig.ScreenOf(rig.Island.Grid.GetPositionForGridPoint(new GridPoint(u + 0.5f, v + 0.5f)));

    [Fact]
    public void Taps_are_ignored_while_a_building_is_placed_and_clicked_nothing_follows()
    {
        using var rig = new InputRig();
        rig.Island.AddTemplate("Kiosk", extra: o => o.AddComponent<Clickable>());
        GridTile kiosk = rig.Island.Build("Kiosk", 19, 19);
        int clicks = 0, nothing = 0;
        kiosk.GetComponent<Clickable>()!.OnClickEvent += _ => clicks++;
        rig.Input.ClickedNothingEvent += () => nothing++;
        SceneObject house = rig.Island.AddTemplate("House");
        // The new house starts at (22, 22), away from the kiosk at (19, 19), so the tap hits the
        // kiosk and not the tile being placed.
        rig.Island.Builder.BeginBuild(house, new GridIndex(22, 22));
        rig.Step(20);
        Assert.True(rig.Island.Builder.IsBuilding);

        rig.Tap(ElementMiddle(rig, 19, 19));

        Assert.Equal(0, clicks);
        // The suppressed tap is still reported, once, as a click on nothing.
        Assert.Equal(1, nothing);
    }

    [Fact]
    public void In_road_mode_a_tap_lays_road_on_the_tapped_element_and_a_tap_off_the_grid_does_nothing()
    {
        using var rig = new InputRig();
        SceneObject road = rig.Island.AddTemplate("Road", extra: o =>
        {
            o.AddComponent<ROVA.Road>();
            o.GetComponent<GridTile>()!.requiredGridType = (int)DUNEnums.ElementType.Grass;
        });
        rig.Island.Builder.BeginRoad(road);

        rig.Tap(ElementMiddle(rig, 6, 7));
        Assert.NotNull(rig.Island.Grid[6, 7].tile?.GetComponent<ROVA.Road>());

        // Subscribed after the first tap, so the count covers the tap off the grid alone.
        int nothing = 0;
        rig.Input.ClickedNothingEvent += () => nothing++;
        rig.Tap(rig.ScreenOf(new Vector2(-700f, -300f))); // beyond the grid's upper left edge
        Assert.Equal(1, nothing);
    }

    [Fact]
    public void Dragging_the_tile_being_placed_moves_the_tile_and_not_the_camera()
    {
        using var rig = new InputRig();
        // The collider gives the pointer something to grab at the tile's position.
        SceneObject house = rig.Island.AddTemplate("House", extra: o => o.AddComponent<BoxCollider2D>().Size = new Vector2(100f, 50f));
        rig.Island.Builder.BeginBuild(house, new GridIndex(12, 12));
        rig.Step(20);
        GridTile tile = rig.Island.Builder.CurrentTile!;
        GridIndex from = tile.Index;
        Vector2 camera = rig.CameraXY;
        Vector3 at = tile.Transform.Position;
        Vector2 grab = rig.ScreenOf(new Vector2(at.X, at.Y));

        rig.Press(grab.X, grab.Y);
        // A short first move turns the press into a drag and fixes its kind; the long move after
        // it does the actual shifting.
        rig.MoveTo(grab.X + 10f, grab.Y);
        Assert.Equal(IslandInput.State.BuildingPanning, rig.Input.CurrentState);
        rig.MoveTo(grab.X + 200f, grab.Y - 100f);
        rig.Release();

        Assert.NotEqual(from, tile.Index);
        Assert.Equal(camera, rig.CameraXY);
    }

    static SceneObject GrassRoad(InputRig rig) => rig.Island.AddTemplate("Road", extra: o =>
    {
        o.AddComponent<ROVA.Road>();
        o.GetComponent<GridTile>()!.requiredGridType = (int)DUNEnums.ElementType.Grass;
    });

    [Fact]
    public void In_road_mode_a_drag_from_a_cell_lays_the_road_along_it_without_gaps_and_leaves_the_camera()
    {
        using var rig = new InputRig();
        rig.Island.Builder.BeginRoad(GrassRoad(rig));
        Vector2 camera = rig.CameraXY;
        Vector2 start = ElementMiddle(rig, 6, 7);

        rig.Press(start.X, start.Y);
        // Small enough to stay in the starting cell, yet enough to enter RoadDragging; the cell
        // under the press, (6, 7), is laid as well.
        rig.MoveTo(start.X + 10f, start.Y + 4f);
        Assert.Equal(IslandInput.State.RoadDragging, rig.Input.CurrentState);
        foreach ((int u, int v) in new[] { (8, 7), (10, 7), (10, 10) })
        {
            Vector2 at = ElementMiddle(rig, u, v);
            rig.MoveTo(at.X, at.Y);
        }
        // One quick move across several cells: the road still runs cell by cell.
        Vector2 far = ElementMiddle(rig, 13, 12);
        rig.MoveTo(far.X, far.Y);
        rig.Release();

        Assert.Equal(IslandInput.State.Idle, rig.Input.CurrentState);
        Assert.Equal(camera, rig.CameraXY);
        HashSet<GridIndex> laid = [.. rig.Island.Grid.Tiles.Where(t => t.GetComponent<ROVA.Road>() != null).Select(t => t.Index)];
        // The path has 5 cells along v = 7, 3 more up to (10, 10), and 5 for the quick move, which
        // needs 3 steps in u and 2 in v: 13 altogether. Of those last five only the end cell is
        // named, leaving the exact staircase open.
        foreach ((int u, int v) in new[] { (6, 7), (7, 7), (8, 7), (9, 7), (10, 7), (10, 8), (10, 9), (10, 10), (13, 12) })
            Assert.Contains(new GridIndex(u, v), laid);
        // Every cell laid touches another along u or v: one joined road from the first cell to the last.
        Assert.Equal(5 + 3 + 5, laid.Count);
        // A distance of 1 in u plus v excludes cells that touch merely at a corner, where roads
        // would not join.
        Assert.All(laid, c => Assert.Contains(laid, n => Math.Abs(n.u - c.u) + Math.Abs(n.v - c.v) == 1));
        // Releasing the pointer ends the drag but not road mode, so another stretch can follow.
        Assert.True(rig.Island.Builder.IsBuildingRoad);
    }

    [Fact]
    public void In_road_mode_a_drag_from_off_the_grid_pans_the_camera_and_lays_nothing()
    {
        using var rig = new InputRig();
        rig.Island.Builder.BeginRoad(GrassRoad(rig));
        Vector2 camera = rig.CameraXY;
        // The press falls outside the grid, so there is no cell to start a road from and the drag
        // becomes a camera pan.
        Vector2 start = rig.ScreenOf(new Vector2(-700f, -300f));

        rig.Press(start.X, start.Y);
        rig.MoveTo(start.X + 40f, start.Y + 20f);
        rig.MoveTo(start.X + 120f, start.Y + 60f);
        Assert.Equal(IslandInput.State.Panning, rig.Input.CurrentState);
        rig.Release();

        Assert.NotEqual(camera, rig.CameraXY);
        Assert.DoesNotContain(rig.Island.Grid.Tiles, t => t.GetComponent<ROVA.Road>() != null);
    }

    /// <summary>
    /// The result leaves out the start and includes the end, with one axis changing per step, so
    /// its length is |du| + |dv|. From (5,5) to (2,4) that is 3 + 1 = 4 cells. On an exact diagonal
    /// v moves first, and equal cells give an empty path.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 5, 2, "3,2 4,2 5,2")]
    [InlineData(2, 2, 2, 0, "2,1 2,0")]
    [InlineData(2, 2, 4, 4, "2,3 3,3 3,4 4,4")]
    [InlineData(5, 5, 2, 4, "4,5 4,4 3,4 2,4")]
    [InlineData(3, 3, 3, 3, "")]
    public void Road_steps_run_from_cell_to_neighbouring_cell_along_the_line(int fu, int fv, int tu, int tv, string cells)
    {
        string steps = string.Join(" ", IslandInput.RoadSteps(new GridIndex(fu, fv), new GridIndex(tu, tv)).Select(c => c.u + "," + c.v));
        Assert.Equal(cells, steps);
    }
}
