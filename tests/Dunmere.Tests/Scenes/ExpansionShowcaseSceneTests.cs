/*
 * Runs the expansion showcase just past the frame in which it buys a block of land, then compares
 * the buildings it placed and was refused with the blocks that are unlocked. It also checks where
 * the buy signs stand and how two grid cells are coloured, before letting the scene finish. The
 * assertions sit in Check so that the test method can wrap them in a finally that unregisters the
 * shared catalogue entries.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using Stage.Testing;
using VARNEEngine;

namespace DunmereTests.SceneContent;

public class ExpansionShowcaseSceneTests
{
    [Fact]
    public void The_showcase_builds_only_on_bought_land_buys_a_block_and_moves_the_signs_to_its_neighbours()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        ShowcaseScenes.RegisterAll();
        try
        {
            Check(run);
        }
        finally
        {
            // The catalogue's templates are process-wide; later tests register their own.
            BuildingCatalogue.Unregister(BuildingCatalogue.Entries);
        }
    }

    static void Check(HeadlessRun run)
    {
        Stage.Scenes.Load(ExpansionShowcaseScene.SceneName);
        // Goes three frames beyond the purchase, so that the signs and cell colours read below are
        // those that follow it.
        run.Step(ExpansionShowcase.BuyFrame + 3);

        ExpansionShowcase showcase = SceneObject.FindObjectOfType<ExpansionShowcase>()!;
        DUNExpansions blocks = SceneObject.FindObjectOfType<DUNExpansions>()!;
        IsometricGrid grid = SceneObject.FindObjectOfType<IsometricGrid>()!;

        Assert.Contains("restaurant", showcase.Refused);
        Assert.Contains("fire_department", showcase.Refused);
        Assert.True(showcase.Placed.Count >= 10);
        Assert.Contains("cafe", showcase.Placed);
        // Looks at the buildings actually on the grid and not at the showcase's own list, so one
        // that ended up on locked land is caught even if it was reported as placed.
        foreach (GridTile tile in grid.Tiles.Where(t => t.GetComponent<DUNBuilding>() != null))
            Assert.True(blocks.GetBlockForIndex(tile.Index)!.Unlocked, tile.ToString());

        Assert.True(blocks.IsUnlockedBlock(3, 5));
        // The bought block has lost its sign, while blocks (2, 5) and (3, 4), each one step away
        // from it, have one.
        Assert.Null(blocks.GetBlock(3, 5)!.BuySign);
        Assert.NotNull(blocks.GetBlock(2, 5)!.BuySign);
        Assert.NotNull(blocks.GetBlock(3, 4)!.BuySign);
        Assert.All(blocks.UnlockableBlocks, b => Assert.NotNull(b.BuySign));
        // The two cells share their second index and differ in the first: 26 carries the colour
        // for available ground, 18 stays transparent.
        Assert.Equal(DUNBuilder.AvailableElementColor, grid[26, 41].Color);
        Assert.Equal(GridOverlay.TransparentColor, grid[18, 41].Color);

        run.StepUntil(() => TestSceneRunner.Current is { Finished: true });
        Assert.Null(TestSceneRunner.Current!.Failure);
    }
}
