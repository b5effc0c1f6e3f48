/*
 * Tests which tiles may be placed where, on a LandRig grid with one bought block and a strip of
 * mixed ground. Each test builds its own rig, registers templates with the size and ground it
 * needs, and asks CanPlace for a position, plain, forced or mirrored. A tile's position is its
 * highest corner: a 2 by 2 tile at (7, 3) covers columns 6 and 7 and rows 2 and 3. The last test
 * follows the overlay colours when tiles are hidden.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings;

public sealed class PlacementRuleTests
{
    const int Grass = 2, Beach = 3, Water = 4, Desert = 5, Forest = 6, Soil = 7, Snow = 8;

    // Block (0, 0) is bought; in its first two rows the columns run through the ground types, the rest is grass.
    static LandRig Rig() => new(LandRig.Table(88, 88, (u, v) => u < 8 && v < 2 ? new[] { Grass, Beach, Water, Desert, Forest, Soil, Snow, Grass }[u] : Grass), initialUnlocks: [1]);

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void A_tile_that_asks_for_any_land_fits_every_land_type_but_not_beach_or_water(int u, bool fits)
    {
        using LandRig rig = Rig();
        // Row 1 lies in the mixed strip, so u alone picks the ground: column 1 is beach and column
        // 2 water, the two that must fail.
        rig.AddTemplate("statue", ground: (int)DUNEnums.ElementType.AnyTypeOfLand);

        Assert.Equal(fits, rig.CanPlace("statue", u, 1));
    }

    [Fact]
    public void Free_land_of_the_right_type_in_a_block_not_bought_refuses_the_tile_unless_forced()
    {
        using LandRig rig = Rig();
        rig.AddTemplate("house", 2, 2);

        // At (7, 7) the house covers columns 6 and 7 and just fits the bought block; column 8
        // already belongs to the next.
        Assert.True(rig.CanPlace("house", 7, 7));
        // Half on the bought block, half on the next one: refused.
        Assert.False(rig.CanPlace("house", 8, 7));
        Assert.False(rig.CanPlace("house", 10, 3));
        Assert.True(rig.CanPlace("house", 10, 3, forced: true));
        // Grass beside beach: the footprint must be all of the tile's ground.
        Assert.False(rig.CanPlace("house", 1, 2));
    }

    [Fact]
    public void Forced_scenery_fails_at_the_first_occupied_element_and_destroys_nothing()
    {
        using LandRig rig = Rig();
        rig.AddTemplate("house", 2, 2);
        rig.AddTemplate("wood", 2, 2, ground: (int)DUNEnums.ElementType.AnyTypeOfLand, extra: o => o.AddComponent<DUNScenery>());
        GridTile house = rig.Build("house", 7, 5);

        // The wood would cover rows 5 and 6 and the house stands on rows 4 and 5, so they overlap
        // in row 5. Forcing does not help scenery here.
        Assert.False(rig.CanPlace("wood", 7, 6, forced: true));
        Assert.Same(house, rig.Grid[7, 5].tile);
    }

    [Fact]
    public void A_forced_building_clears_scenery_silently_and_another_building_with_a_warning()
    {
        using LandRig rig = Rig();
        rig.AddTemplate("house", 2, 2);
        rig.AddTemplate("shed");
        rig.AddTemplate("tree", extra: o => o.AddComponent<DUNScenery>());
        rig.Build("tree", 7, 3);
        rig.Run.Step();

        // CanPlace with forced set is more than a query: the removal warning checked below is
        // logged by this call, with no build following.
        Assert.True(rig.CanPlace("house", 7, 3, forced: true));
        Assert.DoesNotContain(rig.Log.Of(LogType.Warning), w => w.StartsWith("In order to build", StringComparison.Ordinal));

        rig.Build("shed", 7, 6);
        Assert.True(rig.CanPlace("house", 7, 6, forced: true));
        // The replacement changes the spacing of the first position only, because the second one
        // ends the message and is not followed by ", we".
        Assert.Contains("In order to build house at (7, 6), we need to remove shed at (7,6)", rig.Log.Of(LogType.Warning).Select(w => w.Replace("(7,6), we", "(7, 6), we", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_tile_that_cannot_be_mirrored_is_refused_mirrored_even_on_free_land()
    {
        using LandRig rig = Rig();
        rig.AddTemplate("test_barn", 2, 1, canMirror: false);

        Assert.True(rig.CanPlace("test_barn", 7, 5));
        Assert.False(rig.CanPlace("test_barn", 7, 5, mirrored: true));
    }

    [Fact]
    public void Hiding_tiles_shows_every_occupied_non_road_element_in_the_occupied_colour_and_showing_them_restores_it()
    {
        using LandRig rig = Rig();
        rig.AddTemplate("house", 2, 2);
        rig.Build("house", 7, 3);
        // While tiles are shown, an occupied element and one on land not bought are both
        // transparent; a free bought one is faintly white.
        Assert.Equal(GridOverlay.TransparentColor, rig.Grid[7, 3].Color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.15f), rig.Grid[7, 5].Color);
        Assert.Equal(GridOverlay.TransparentColor, rig.Grid[20, 20].Color);

        rig.Builder.TilesHidden = true;
        Assert.Equal(DUNBuilder.OccupiedElementColor, rig.Grid[7, 3].Color);
        Assert.Equal(DUNBuilder.OccupiedElementColor, rig.Grid[6, 2].Color);

        rig.Builder.TilesHidden = false;
        Assert.Equal(GridOverlay.TransparentColor, rig.Grid[6, 2].Color);
    }
}
