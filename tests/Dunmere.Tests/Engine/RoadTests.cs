/*
 * Checks how placed roads join, draw and admit traffic. A road's sprite index is a bit mask of the
 * neighbours it joins, and MaskAt reads it back from the sprite shown, using the distinct sprites
 * of RoadKit. Tests lay cells on a uniform island, sometimes remove or move one, and compare
 * masks, foreground sprites, bridge templates or access by heading. The later tests depend on the
 * road kind, where single bits are plain kinds and combinations are bridges.
 */
using ROVA;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class RoadTests
{
    /// <summary>
    /// Neighbour direction d sets bit 1 &lt;&lt; d, so directions 1 and 3 give 2 + 8 = 10 and all
    /// four give 15.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 2 }, 4)]
    [InlineData(new[] { 3 }, 8)]
    [InlineData(new[] { 1, 3 }, 10)]
    [InlineData(new[] { 0, 1, 2, 3 }, 15)]
    public void A_road_shows_the_sprite_of_its_neighbour_mask(int[] neighbours, int mask)
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddRoad("Road", RoadType.Road);
        // The middle road is built first, so its mask must be updated by each neighbour that
        // arrives later.
        rig.Build("Road", 5, 5);
        foreach (int d in neighbours)
        {
            GridIndex n = DirectionHelper.ApplyDirection(new GridIndex(5, 5), (Direction)d);
            rig.Build("Road", n.u, n.v);
        }
        Assert.Equal(mask, rig.MaskAt(5, 5));
    }

    [Fact]
    public void Removing_a_road_rejoins_its_neighbours()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddRoad("Road", RoadType.Road);
        rig.Lay("Road", (4, 5), (5, 5), (6, 5));
        Assert.Equal(10, rig.MaskAt(5, 5));
        rig.Builder.DestroyTile(rig.Grid[6, 5].Tile);
        // The loss of the neighbour at u + 1 clears bit 2, leaving 10 - 2 = 8 for the one at u -
        // 1.
        Assert.Equal(8, rig.MaskAt(5, 5));
    }

    [Fact]
    public void Walkways_join_footbridges_but_roads_do_not_join_walkways()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddRoad("Walkway", RoadType.Walkway);
        rig.AddRoad("Footbridge", RoadType.WalkwayOverRoad);
        rig.AddRoad("Road", RoadType.Road);
        // An interaction mask of 0 accepts no kind, so this road stays at mask 0 even beside two
        // ordinary roads.
        rig.AddRoad("Lonely", RoadType.Road, interactionMask: 0);
        rig.Lay("Walkway", (5, 5));
        rig.Lay("Footbridge", (6, 5));
        rig.Lay("Road", (5, 4), (3, 3));
        rig.Lay("Walkway", (3, 4));
        rig.Lay("Lonely", (8, 8));
        rig.Lay("Road", (8, 7), (9, 8));
        // The 2 comes from the footbridge at (6, 5) alone; the road at (5, 4) adds no bit. The
        // next line checks the same refusal from the road's side.
        Assert.Equal(2, rig.MaskAt(5, 5));
        Assert.Equal(0, rig.MaskAt(3, 3));
        Assert.Equal(0, rig.MaskAt(8, 8));
    }

    [Fact]
    public void The_foreground_sprite_is_made_once_above_the_road_and_keeps_its_picture_on_masks_without_one()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        // The kit supplies a front picture for mask 10 only, which (12, 10) reaches once both its
        // neighbours along u are laid.
        rig.AddRoad("Road", RoadType.Road, withFront: true);
        rig.Lay("Road", (11, 10), (12, 10), (13, 10));
        Road road = rig.Grid[12, 10].Tile!.GetComponent<Road>()!;
        Assert.NotNull(road.ForegroundRenderer);
        Assert.Equal("RoadForeground12.10", road.ForegroundRenderer!.SceneObject.Name);
        Assert.Equal(GridTile.GetSortingOrder(new GridIndex(12, 10), new GridSize(1, 1)) + 3, road.ForegroundRenderer.SortingOrder);
        // The mask drops to 8, which has no front picture; the renderer then keeps the last sprite
        // and is not cleared.
        rig.Builder.DestroyTile(rig.Grid[13, 10].Tile);
        Assert.Equal(8, road.SpriteIndex);
        Assert.Same(RoadKit.Front, road.ForegroundRenderer.Sprite);
    }

    [Fact]
    public void Only_plain_kinds_have_bridge_templates_and_combinations_count_as_bridges()
    {
        using var rig = new IslandRig(IslandRig.Uniform(5, 5, 3), 5, 5);
        SceneObject a = rig.AddRoad("A", RoadType.WalkwayOverRoad);
        SceneObject b = rig.AddRoad("B", RoadType.WalkwayOverRoad);
        SceneObject c = rig.AddRoad("C", RoadType.WalkwayOverWater);
        rig.AddRoad("Walkway", RoadType.Walkway, bridges: [a, b, c]);
        Road walkway = rig.Build("Walkway", 1, 1).GetComponent<Road>()!;
        // The argument is the kind bit to be crossed, so 1, 2 and 4 pick slots 0, 1 and 2. The
        // combination 3 and the empty kind 0 find nothing.
        Assert.Same(a, walkway.getBridgeTemplate(1));
        Assert.Same(b, walkway.getBridgeTemplate(2));
        Assert.Same(c, walkway.getBridgeTemplate(4));
        Assert.Null(walkway.getBridgeTemplate(3));
        Assert.False(walkway.canBuildBridgeOver(0));
        Assert.False(walkway.IsBridge);
        // Anything but a single bit counts as a bridge: 0 has none and 5 has two, while the plain
        // walkway above has exactly one.
        Assert.True(new Road { type = 0 }.IsBridge);
        Assert.True(new Road { type = 5 }.IsBridge);
    }

    /// <summary>
    /// With the bridge lying along u, NW and SE run along it and NE and SW across it. A footbridge
    /// over a road thus admits walkers heading NW and road vehicles heading NE, but not the
    /// reverse. Kind None admits neither heading, while a plain canal gives no such refusal.
    /// </summary>
    [Theory]
    [InlineData(RoadType.WalkwayOverRoad, Direction.NE, RoadType.Road, true)]
    [InlineData(RoadType.WalkwayOverRoad, Direction.SE, RoadType.Road, false)]
    [InlineData(RoadType.WalkwayOverRoad, Direction.NW, RoadType.Walkway, true)]
    [InlineData(RoadType.WalkwayOverRoad, Direction.SW, RoadType.Walkway, false)]
    [InlineData(RoadType.RoadOverWater, Direction.SW, RoadType.Canal, true)]
    [InlineData(RoadType.RoadOverWater, Direction.SE, RoadType.Canal, false)]
    [InlineData(RoadType.RoadOverWater, Direction.SE, RoadType.Road, true)]
    [InlineData(RoadType.WalkwayOverWater, Direction.NE, RoadType.Walkway, false)]
    [InlineData(RoadType.None, Direction.SE, RoadType.Road, false)]
    [InlineData(RoadType.None, Direction.NE, RoadType.Road, false)]
    [InlineData(RoadType.Canal, Direction.NE, RoadType.Road, true)]
    public void A_bridge_along_u_lets_its_own_kind_over_along_u_and_the_crossed_kind_under_across(RoadType bridgeType, Direction heading, RoadType vehicle, bool enters)
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddRoad("Bridge", bridgeType);
        // Carries all three plain kinds at once, so these neighbours join whichever bridge kind is
        // under test and fix its line along u.
        rig.AddRoad("Walkway", RoadType.Walkway | RoadType.Road | RoadType.Canal);
        rig.Lay("Bridge", (5, 5));
        rig.Lay("Walkway", (4, 5), (6, 5));
        Road bridge = rig.Grid[5, 5].Tile!.GetComponent<Road>()!;
        // For the real kinds this confirms the line along u (2 + 8) before access is judged; kind
        // None is exempt from that check.
        if (bridgeType != RoadType.None)
            Assert.Equal(10, bridge.SpriteIndex);
        Assert.Equal(enters, bridge.IsAccessableFrom(heading, (int)vehicle));
    }

    [Fact]
    public void A_bridge_front_takes_the_depth_two_rows_nearer_once_and_keeps_it_after_a_move()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddRoad("Bridge", RoadType.RoadOverWater, withBridgeFront: true);
        GridTile tile = rig.Build("Bridge", 3, 4);
        Bridge bridge = tile.GetComponent<Bridge>()!;
        // The front is a child of the tile, so the depth of the cell two rows on, (3, 6) for a
        // bridge at (3, 4), is turned into an offset by subtracting the tile's own depth.
        float expected = rig.Grid.GetZForGridIndex(new GridIndex(3, 6)) - tile.Transform.LocalPosition.Z;
        Assert.True(bridge.didFixFrontZ);
        Assert.Equal(expected, bridge.front!.Transform.LocalPosition.Z, 5);

        rig.Builder.BeginMove(tile.SceneObject);
        rig.Builder.UpdateBuild(new GridIndex(7, 7));
        Assert.NotNull(rig.Builder.FinishBuild());
        // The offset was set once and travels with the tile; applying it again after the move to
        // (7, 7) could shift the front.
        Assert.Equal(expected, bridge.front.Transform.LocalPosition.Z, 5);
    }
}
