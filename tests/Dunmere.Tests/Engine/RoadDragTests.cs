/*
 * Follows a road drag through the Builder: BeginRoad opens it, UpdateRoad lays cells, and
 * FinishRoad keeps them or CancelRoad takes them back. The tests share the scene from Crossing,
 * where a walkway can bridge an existing road row. A bridged road is replaced in the grid during
 * the drag but must remain recoverable until the drag is finished. The tests therefore look at
 * inactive and stray objects as well as at the grid.
 */
using ROVA;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class RoadDragTests
{
    /// <summary>A walkway whose bridge over roads is a footbridge, and a road row at v = 5 from u = 2 to 6.</summary>
    static (IslandRig Rig, SceneObject Walkway) Crossing()
    {
        var rig = new IslandRig(IslandRig.Uniform(12, 12, 3), 12, 12);
        SceneObject footbridge = rig.AddRoad("Footbridge", RoadType.WalkwayOverRoad);
        // The slots stand for the crossed kind in the order road, walkway, canal; with the first
        // alone filled, this walkway can bridge roads and nothing else.
        SceneObject walkway = rig.AddRoad("Walkway", RoadType.Walkway, bridges: [footbridge, null, null]);
        rig.AddRoad("Road", RoadType.Road);
        rig.Lay("Road", (2, 5), (3, 5), (4, 5), (5, 5), (6, 5));
        // The rig is handed over undisposed, so the caller owns it and wraps it in a using block.
        return (rig, walkway);
    }

    /// <summary>
    /// Leaves the drag open on purpose: the caller inspects the unfinished state and then finishes
    /// or cancels.
    /// </summary>
    static void Drag(IslandRig rig, SceneObject template, params (int U, int V)[] cells)
    {
        rig.Builder.BeginRoad(template);
        foreach ((int u, int v) in cells)
            rig.Builder.UpdateRoad(new GridIndex(u, v));
    }

    [Fact]
    public void Dragging_a_walkway_across_a_road_joins_it_and_bridges_the_road()
    {
        (IslandRig rig, SceneObject walkway) = Crossing();
        using (rig)
        {
            Drag(rig, walkway, (4, 3), (4, 4), (4, 5), (4, 6));
            Assert.True(rig.Builder.IsBuildingRoad);
            Assert.Equal((int)RoadType.Walkway, rig.Builder.CurrentRoadType);
            Assert.Equal("Footbridge", rig.Grid[4, 5].Tile!.SceneObject.Name);
            // Bits 1 and 4 are the neighbours along v, bits 2 and 8 those along u. The walkway
            // cell thus shows 5, the road beside the crossing 2 + 8 = 10, and the bridge 15
            // because it joins both lines.
            Assert.Equal(1 | 4, rig.MaskAt(4, 4));
            Assert.Equal(10, rig.MaskAt(3, 5));
            Assert.Equal(1 | 2 | 4 | 8, rig.MaskAt(4, 5));
            rig.Builder.FinishRoad();
            // Runs a step before counting, so that objects dropped by FinishRoad are gone from the
            // hierarchy.
            rig.Run.Step();
            Assert.False(rig.Builder.IsBuildingRoad);
            Assert.Equal(-1, rig.Builder.CurrentRoadType);
            // Of the five road cells the one under the footbridge is given up, and no inactive
            // copy of it may linger below the grid.
            Assert.Equal(4, rig.Grid.Tiles.Count(t => t.SceneObject.Name == "Road"));
            Assert.DoesNotContain(rig.Grid.SceneObject.GetComponentsInChildren<Road>(includeInactive: true), r => !r.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Cancelling_a_drag_removes_what_was_laid_and_brings_the_bridged_road_back()
    {
        (IslandRig rig, SceneObject walkway) = Crossing();
        using (rig)
        {
            // Remembered before the drag, because cancelling has to bring back this very tile and
            // not a new one built from the template.
            GridTile road = rig.Grid[4, 5].Tile!;
            Drag(rig, walkway, (4, 4), (4, 5), (4, 6));
            rig.Builder.CancelRoad();
            rig.Run.Step();
            Assert.Same(road, rig.Grid[4, 5].Tile);
            Assert.True(road.SceneObject.ActiveSelf);
            Assert.Null(rig.Grid[4, 4].Tile);
            Assert.Null(rig.Grid[4, 6].Tile);
            Assert.Equal(5, rig.Grid.Tiles.Count());
            Assert.Equal(10, rig.MaskAt(4, 5));
            Assert.False(rig.Builder.IsBuildingRoad);
        }
    }

    [Fact]
    public void Dragging_onto_a_building_or_a_road_without_a_bridge_changes_nothing_and_leaves_no_object()
    {
        (IslandRig rig, SceneObject walkway) = Crossing();
        using (rig)
        {
            rig.AddTemplate("house");
            rig.Build("house", 8, 8);
            SceneObject road = rig.Manager.GetTemplateWithName("Road")!;
            // Inactive tiles are counted too, so a hidden leftover from a refused cell would show
            // up as a difference.
            int before = rig.Grid.SceneObject.GetComponentsInChildren<GridTile>(includeInactive: true).Length;
            // Two refusals in one drag: (8, 8) holds the house, and (3, 5) already holds a road
            // while the Road template has no bridges.
            Drag(rig, road, (8, 8), (3, 5));
            rig.Run.Step();
            Assert.Equal("house", rig.Grid[8, 8].Tile!.SceneObject.Name);
            Assert.Equal(before, rig.Grid.SceneObject.GetComponentsInChildren<GridTile>(includeInactive: true).Length);
            // Also catches an active tile left outside the grid, which the count below the grid
            // would miss.
            Assert.DoesNotContain(SceneObject.FindObjectsOfType<GridTile>(), t => t.Transform.Parent != rig.Grid.Transform && t.SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_second_drag_start_and_a_template_without_a_road_are_refused_with_a_warning()
    {
        (IslandRig rig, SceneObject walkway) = Crossing();
        using (rig)
        {
            SceneObject house = rig.AddTemplate("house");
            rig.Builder.BeginRoad(house);
            Assert.False(rig.Builder.IsBuildingRoad);
            Assert.Contains("Can't begin building road " + house + " because it has no Road component.", rig.Log.Of(LogType.Warning));
            // The first call succeeds and leaves a drag open; the second must be refused with a
            // warning.
            rig.Builder.BeginRoad(walkway);
            rig.Builder.BeginRoad(walkway);
            Assert.Contains("Can't begin building roads because this Builder is already building roads.", rig.Log.Of(LogType.Warning));
        }
    }
}
