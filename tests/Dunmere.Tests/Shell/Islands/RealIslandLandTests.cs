/*
 * Checks that the buy signs on the main island's land blocks neither multiply nor go missing as
 * the scene is loaded again. LoadMainIsland brings the island up and waits for its signs, and
 * SignsByBlock gathers the sign tiles found on each block's elements for comparison with the
 * block's own BuySign. The state is saved after each load, so the next load and the fresh process
 * start from it.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shell.Islands;

/// <summary>The land blocks of the game's own main island across loads of its scene.</summary>
public sealed class RealIslandLandTests
{
    /// <summary>The sign tiles that stand on each block, by block.</summary>
    static Dictionary<DUNExpansions.ExpansionBlock, List<GridTile>> SignsByBlock(DUNExpansions land) =>
        land.AllBlocks.ToDictionary(b => b, b => b.Elements().Select(e => e.tile).OfType<GridTile>().Where(t => t.GetComponent<DUNBuySign>() != null).Distinct().ToList());

    static DUNExpansions LoadMainIsland(HeadlessRun run)
    {
        Scenes.Load(Island.MainIsland.GetSceneName()!);
        // The count is checked as well because All is true for an empty list, which would end the
        // wait before any block exists.
        run.StepUntil(() => SceneObject.FindObjectOfType<DUNExpansions>() is { } land && land.UnlockableBlocks.Count > 0 && land.UnlockableBlocks.All(b => b.BuySign != null));
        // Further frames, so that a second sign put up late would be counted too.
        run.Step(3);
        return SceneObject.FindObjectOfType<DUNExpansions>()!;
    }

    [Fact]
    public void Each_buyable_block_keeps_one_sign_its_own_over_three_loads_and_a_fresh_process_and_a_bought_block_none()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        GameScenes.RegisterAll();
        DUNExpansions land = null!;
        for (int load = 0; load < 3; load++)
        {
            land = LoadMainIsland(run);
            foreach ((DUNExpansions.ExpansionBlock block, List<GridTile> signs) in SignsByBlock(land))
            {
                // The list must hold exactly one tile and it must be the block's own BuySign; a
                // stray copy or another block's sign fails.
                if (block.CanUnlock)
                    Assert.Equal([block.BuySign!], signs);
                else
                    Assert.Empty(signs);
            }
            VARNE.Storage.Storage.SaveAll();
        }
        int buyable = land.UnlockableBlocks.Count;
        // The space after the name keeps tiles whose names merely begin the same out of the count.
        Assert.Equal(buyable, FreshProcess.OpenIsland(storage.Root, Island.MainIsland.GetSceneName()!).Count(l => l.StartsWith("tile=" + BuySignTemplate.Name + " ", StringComparison.Ordinal)));

        // Buying a block takes its sign down with no copy left behind.
        DUNExpansions.ExpansionBlock bought = land.UnlockableBlocks.OrderBy(b => b.U).ThenBy(b => b.V).First();
        DUNGameState.Instance!.EarnCurrencies(bought.Price);
        Assert.True(land.Buy(bought, withGold: false));
        run.Step(3);
        Assert.Empty(SignsByBlock(land)[bought]);
        Assert.Null(bought.BuySign);

        // The "or" belongs to the type pattern, so the text condition holds for all three types: a
        // warning fails only if it mentions a template, while errors fail on the next line
        // regardless.
        Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Warning or LogType.Error or LogType.Exception && e.Message.Contains("template", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
