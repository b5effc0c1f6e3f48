/*
 * Tests scenery and the signs that sell land blocks, mostly on a LandRig with uniform grass where
 * block 1 is bought at the start. Scenery is checked for its happiness, for when it may be removed
 * and for how joining pieces choose their sprites. The chest tests attach a chest to a block's
 * sign, buy the block and follow the gold from the unprocessed amount into the balance, by a tap
 * or by waiting. The last test needs no land: it creates the sign from its registered template and
 * probes the colliders.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings.Decorations;

public sealed class SceneryAndBuySignTests
{
    const int Grass = 2;

    /// <summary>
    /// Sixteen separate sprites share one tiny texture, so tests compare them by reference, and the
    /// position in the array is the sprite number being checked.
    /// </summary>
    static Sprite[] Numbered()
    {
        var texture = new Texture2D(1, 1);
        return Enumerable.Range(0, 16).Select(i => new Sprite(texture, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0f), 1f, "piece" + i)).ToArray();
    }

    static IEnumerable<SceneObject> Children(Component c) =>
        Enumerable.Range(0, c.Transform.ChildCount).Select(i => c.Transform.GetChild(i).SceneObject);

    /// <summary>
    /// Adds the state while the island object is inactive, so that its storage key and the island's
    /// reference to it are in place when the object becomes active. The step then lets it start
    /// before happiness is read.
    /// </summary>
    static void AddIslandState(LandRig rig)
    {
        rig.IslandObject.SetActive(false);
        DUNIslandState state = rig.IslandObject.AddComponent<DUNIslandState>();
        state.StorageKey = DUNIslandState.StorageKeyFor(Island.MainIsland);
        rig.Island.islandState = state;
        rig.IslandObject.SetActive(true);
        rig.Run.Step();
    }

    [Fact]
    public void A_tree_adds_its_happiness_once_keeps_it_through_a_reload_and_takes_it_back_when_removed()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        AddIslandState(rig);
        DUNIslandState island = rig.Island.islandState!;
        rig.AddTemplate("tree", extra: o => o.AddComponent<DUNScenery>().happiness = 3);
        int before = island.Happiness;

        GridTile tree = rig.Build("tree", 3, 3);
        rig.Run.Step();
        Assert.Equal(before + 3, island.Happiness);

        // Reading the tree's saved state again (as a reload does) adds nothing.
        DUNScenery scenery = tree.GetComponent<DUNScenery>()!;
        tree.GetComponent<Serializing>()!.Deserialize();
        // Repeats the creation event after the reload: happiness must stay at before + 3 and not
        // reach before + 6.
        scenery.OnGridTileStatusChanged(DUNEnums.Status.Created);
        Assert.Equal(3, scenery.EffectiveHappiness);
        Assert.Equal(before + 3, island.Happiness);

        rig.Builder.DestroyTile(tree);
        rig.Run.Step();
        Assert.Equal(before, island.Happiness);
    }

    [Fact]
    public void Scenery_on_land_not_bought_stays_and_can_be_removed_once_the_block_is_bought()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        // Marked destructible, so what forbids the demolition at first is the land: column 12 lies
        // in block (1, 0), which has not been bought.
        rig.AddTemplate("rock", extra: o => o.AddComponent<DUNScenery>().destructible = true);
        DUNScenery rock = rig.Build("rock", 12, 3).GetComponent<DUNScenery>()!;

        Assert.False(rock.CanDemolish);
        DUNExpansions.ExpansionBlock block = rig.Expansions.GetBlock(1, 0)!;
        rig.Expansions.UnlockBlock(block, new Currencies("Cash", 52000m));
        Assert.True(rock.CanDemolish);
    }

    [Fact]
    public void A_lone_joining_piece_shows_sprite_8_and_its_three_extra_pieces_and_one_enclosed_behind_shows_15()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        Sprite[] sprites = Numbered();
        rig.AddTemplate("forest", extra: o =>
        {
            DUNScenery s = o.AddComponent<DUNMultiScenery>();
            s.multiple = true;
            s.sprites = sprites;
        });

        GridTile lone = rig.Build("forest", 5, 5);
        rig.Run.Step();
        Assert.Same(sprites[8], lone.spriteRenderer!.Sprite);
        string[] pieces = ["MultiScenerySprite1.0", "MultiScenerySprite1.1", "MultiScenerySprite0.1"];
        // Goes with pieces by position, so the piece named 1.0 must show sprite 2. The lone
        // piece's own 8 and these 2, 1 and 4 add up to 15, the sprite of the enclosed piece below.
        int[] expected = [2, 1, 4];
        for (int i = 0; i < pieces.Length; i++)
        {
            SpriteRenderer piece = Children(lone).Single(o => o.Name == pieces[i]).GetComponent<SpriteRenderer>()!;
            Assert.True(piece.Enabled, pieces[i]);
            Assert.Same(sprites[expected[i]], piece.Sprite);
        }

        // These three fill the rest of the two-by-two square whose highest corner is the lone
        // piece at (5, 5).
        rig.Build("forest", 4, 5);
        rig.Build("forest", 5, 4);
        rig.Build("forest", 4, 4);
        // Asks for the new sprite directly, so the check does not depend on neighbours passing on
        // the change.
        lone.GetComponent<DUNScenery>()!.UpdateSprite();
        Assert.Same(sprites[15], lone.spriteRenderer!.Sprite);
        SpriteRenderer right = Children(lone).Single(o => o.Name == "MultiScenerySprite1.0").GetComponent<SpriteRenderer>()!;
        // The extra piece is switched off, not removed: it is still found by name among the
        // children.
        Assert.False(right.Enabled);
    }

    [Fact]
    public void A_chest_on_a_bought_block_counts_its_gold_as_unprocessed_at_once_and_pays_it_on_a_tap()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        DUNGameState state = rig.AddGameState();
        rig.Run.Step(2);
        DUNExpansions.ExpansionBlock block = rig.Expansions.GetBlock(1, 0)!;
        DUNBuySign sign = block.BuySign!.GetComponent<DUNBuySign>()!;
        var chest = new SceneObject("Chest", sign.Transform);
        chest.AddComponent<SpriteRenderer>();
        chest.AddComponent<BoxCollider2D>();
        sign.chestGO = chest;
        // The chest must be assigned before EnableChest is called, and both must happen before the
        // block is bought.
        sign.EnableChest();
        decimal gold = state.Balance.GetValue("Gold");

        rig.Expansions.UnlockBlock(block, new Currencies("Cash", 52000m));

        // The first block bought beyond the start gives 10 gold, held as unprocessed until collected.
        Assert.Equal(10m, state.UnprocessedChestGold);
        Assert.Equal(gold, state.Balance.GetValue("Gold"));
        // The test puts no Clickable on the chest, so finding one here also shows that the game
        // code added it.
        chest.GetComponent<Clickable>()!.OnClick(chest);
        Assert.Equal(0m, state.UnprocessedChestGold);
        Assert.Equal(gold + 10m, state.Balance.GetValue("Gold"));
        Assert.Contains(rig.Icons!.Shown, p => p.Kind == DUNEnums.PlingType.Gold && p.Text == "10");
    }

    [Fact]
    public void An_untapped_chest_pays_itself_after_15_seconds_and_a_sign_without_a_chest_pays_nothing()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        DUNGameState state = rig.AddGameState();
        rig.Run.Step(2);
        DUNExpansions.ExpansionBlock withChest = rig.Expansions.GetBlock(1, 0)!, plain = rig.Expansions.GetBlock(0, 1)!;
        DUNBuySign sign = withChest.BuySign!.GetComponent<DUNBuySign>()!;
        var chest = new SceneObject("Chest", sign.Transform);
        chest.AddComponent<BoxCollider2D>();
        sign.chestGO = chest;
        sign.EnableChest();
        decimal gold = state.Balance.GetValue("Gold");

        // Buying the plain block first also uses up the gift of 10 gold for the first block beyond
        // the start, so the chest's amount below is checked as a range.
        rig.Expansions.UnlockBlock(plain, new Currencies("Gold", 25m));
        Assert.Equal(0m, state.UnprocessedChestGold);
        rig.Expansions.UnlockBlock(withChest, new Currencies("Gold", 25m));
        decimal chestGold = state.UnprocessedChestGold;
        Assert.InRange(chestGold, 4m, 10m);

        // One second past the 15, after which the steps let the waiting payment run.
        rig.Clock.Advance(TimeSpan.FromSeconds(16));
        rig.Run.Step(2);

        Assert.Equal(0m, state.UnprocessedChestGold);
        // The balance was read before both purchases, so the 25 gold handed to UnlockBlock must
        // not have been taken from it here.
        Assert.Equal(gold + chestGold, state.Balance.GetValue("Gold"));
    }

    [Fact]
    public void The_buy_sign_and_its_chest_are_tapped_anywhere_on_their_pictures_not_on_a_single_point()
    {
        using var run = new DunmereTests.Core.HeadlessRun();
        BuySignTemplate.Register();
        SceneObject sign = Templates.Instantiate(BuySignTemplate.Name)!;
        // Away from the origin, so a collider that did not follow its object would miss the
        // points.
        sign.Transform.Position = new System.Numerics.Vector3(300f, 200f, 0f);
        SceneObject chest = sign.GetComponent<DUNBuySign>()!.chestGO!;
        // Both the object and its collider are switched on by hand, since no block is bought here
        // to bring the chest out.
        chest.SetActive(true);
        chest.GetComponent<BoxCollider2D>()!.Enabled = true;
        foreach (SceneObject o in new[] { sign, chest })
        {
            Bounds drawn = o.GetComponent<SpriteRenderer>()!.Bounds;
            // Two units inside the upper edge; the last check adds 6 to it and so lands 4 units
            // above the picture, where a tap must miss.
            var nearTop = new System.Numerics.Vector2(drawn.Center.X, drawn.Max.Y - 2f);
            var nearLeft = new System.Numerics.Vector2(drawn.Min.X + 2f, drawn.Center.Y);
            Assert.True(o.GetComponent<BoxCollider2D>()!.OverlapPoint(nearTop), o.Name + " top");
            Assert.True(o.GetComponent<BoxCollider2D>()!.OverlapPoint(nearLeft), o.Name + " left");
            Assert.False(o.GetComponent<BoxCollider2D>()!.OverlapPoint(nearTop + new System.Numerics.Vector2(0f, 6f)), o.Name + " above");
        }
    }
}
