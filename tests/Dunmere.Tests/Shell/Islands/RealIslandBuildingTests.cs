/*
 * Plays the building flow of the main island through a GameRig: placing, confirming, refusing,
 * moving and demolishing. Each test owns its rig and advances frames by hand, so the steps between
 * an action and its check are part of the sequence. A build runs StartBuilding, a step, an
 * optional UpdateBuild to pick a cell, then FinishRegular or the confirm state's OKClicked, and
 * after two more steps the building is looked up in the grid at its index. Two tests then save and
 * have a fresh process open the island from the same storage root, which checks what was stored
 * instead of what is in memory.
 */
using CollectionScopes;
using DunmereTests.Persistence;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shell.Islands;

[LongRun(30)]
public sealed class RealIslandBuildingTests
{
    /// <summary>
    /// Serves both as the template's name and as the text after "tile=" in the lines the fresh
    /// process reports, so the two must stay equal.
    /// </summary>
    const string House = "small_house";

    [Fact]
    public void A_new_game_builds_a_house_on_its_own_land_of_the_main_island_and_a_fresh_process_opens_it_again()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(3);
        global::Dunmere island = global::Dunmere.Current!;
        DUNExpansions land = island.expansions!;
        Assert.IsType<DUNBuilder>(island.isometricIsland!.builder);
        Assert.Contains(island.residentialTemplates, t => t.Name == House);
        Assert.NotEmpty(island.commercialTemplates);
        Assert.NotEmpty(island.communityTemplates);
        Assert.NotEmpty(island.decorationTemplates);
        Assert.Equal(2, island.roads.Length);
        // Compared as a set of (U, V) pairs: the order of AllBlocks does not matter, but one block
        // too many or too few fails.
        Assert.Equal(new HashSet<(int, int)> { (4, 5), (5, 5), (4, 6) }, land.AllBlocks.Where(b => b.Unlocked).Select(b => (b.U, b.V)).ToHashSet());
        Assert.NotEmpty(land.UnlockableBlocks);
        Assert.All(land.UnlockableBlocks, b => Assert.NotNull(b.BuySign));

        DUNGameState state = DUNGameState.Instance!;
        // Cash and price are both read before StartBuilding, so the later difference can be held
        // to exactly one purchase price.
        decimal cash = state.Balance.GetValue(DUNGameState.CashCurrency);
        SceneObject template = island.residentialTemplates.First(t => t.Name == House);
        decimal price = template.GetComponent<DUNBuilding>()!.PurchasePrice.GetValue(DUNGameState.CashCurrency);
        island.StartBuilding(template, false);
        rig.Run.Step();
        Builder builder = island.isometricIsland.builder!;
        Assert.True(builder.IsBuilding);
        Assert.True(builder.CanBuild(), "the house's first place is not buildable");
        // Taken while the preview is still the current tile; after FinishRegular this index is the
        // key by which the placed house is found.
        GridIndex at = builder.CurrentTile!.Index;
        Assert.True(land.GetBlockForIndex(at)!.Unlocked);
        Assert.True(island.FinishRegular());
        rig.Run.Step(2);

        DUNBuilding house = island.isometricIsland.grid!.tiles[at].GetComponent<DUNBuilding>()!;
        Assert.Equal(DUNEnums.BuildingState.Constructing, house.state);
        Assert.Equal(cash - price, state.Balance.GetValue(DUNGameState.CashCurrency));
        Assert.Single(DUNBuilderManager.Instance!.BuildList);

        // The fresh process gets nothing but the storage root, so whatever is not written by now
        // is missing from its report.
        VARNE.Storage.Storage.SaveAll();
        string[] reopened = FreshProcess.OpenIsland(rig.Storage.Root, "MainIsland");
        // The next start counts the time the game was closed, so the house may have finished meanwhile.
        string houseLine = Assert.Single(reopened, l => l.StartsWith("tile=" + House, StringComparison.Ordinal));
        Assert.Contains(houseLine, new[] { $"tile={House} {at.u},{at.v} Constructing", $"tile={House} {at.u},{at.v} Normal" });
        // Sorted by ordinal text because the report's own order is of no interest. The three lines
        // name the same blocks as the set checked at the start.
        Assert.Equal(["block=4,5", "block=4,6", "block=5,5"], reopened.Where(l => l.StartsWith("block=", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Holds two separately computed costs against each other: the instant cost in the building
    /// popup's layout, and the crane queue's speed-up cost for the same building once it is under
    /// construction. The cash part must equal the purchase price and the gold part the queue's
    /// speed-up.
    /// </summary>
    [Theory]
    [InlineData("lemonade_stand")]
    [InlineData("town_hall")]
    public void Finishing_a_build_at_once_costs_its_price_and_the_speed_up_the_crane_queue_asks_for_its_time(string name)
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(3);
        DUNGameState.Instance!.Level = 2;
        global::Dunmere island = global::Dunmere.Current!;
        SceneObject template = island.AllBuildingTemplates().First(t => t.Name == name);
        DUNBuilding building = template.GetComponent<DUNBuilding>()!;
        // Worked out from the template before any build exists, while the queue's cost is read two
        // steps into construction. The gold amounts agree only if those few frames do not change
        // the price.
        Currencies instant = BuildingPopupState.LayoutFor(building, DUNEnums.BuildingPopupContent.Preview).InstantCost!;
        Currencies price = building.PurchasePrice;

        island.StartBuilding(template, false);
        rig.Run.Step();
        Assert.True(island.FinishRegular());
        rig.Run.Step(2);
        Currencies queue = CraneQueuePopupView.BuildSpeedupCost(CraneQueuePopupView.StillRunning(DUNBuilderManager.Instance!.BuildList), out double seconds);
        // Guards the gold comparison: with no time left to run, two empty costs could match and
        // prove nothing.
        Assert.True(seconds > 0);
        Assert.Equal(price.GetValue(DUNGameState.CashCurrency), instant.GetValue(DUNGameState.CashCurrency));
        Assert.Equal(queue.GetValue(DUNGameState.GoldCurrency), instant.GetValue(DUNGameState.GoldCurrency));
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// The blocks are bought from west to east: (5,6) touches the starting block (5,5), and each
    /// later one touches the block before it. The level is raised and the cash granted before the
    /// purchases and the check that the port is unlocked.
    /// </summary>
    [Fact]
    public void At_level_five_the_port_stands_on_the_south_east_beach_after_four_blocks_are_bought_and_a_fresh_process_keeps_it()
    {
        using var rig = GameRig.OnMainIsland();
        rig.RiseTo(5);
        DUNGameState.Instance!.GiveCurrencies(new Currencies(DUNGameState.CashCurrency, 2_000_000m));
        global::Dunmere island = global::Dunmere.Current!;
        // From the land a new game owns eastwards to the coast.
        foreach ((int u, int v) in new[] { (5, 6), (6, 6), (7, 6), (8, 6) })
            rig.BuyBlock(u, v);

        SceneObject port = island.commercialTemplates.First(t => t.Name == "port");
        Assert.True(port.GetComponent<DUNBuilding>()!.IsUnlocked);
        island.StartBuilding(port, false);
        rig.Run.Step();
        Builder builder = island.isometricIsland!.builder!;
        // The refusal test uses this same cell without buying land and is told to buy the
        // expansion first, so here it is the purchases that make it buildable.
        var beach = new GridIndex(70, 52);
        builder.UpdateBuild(beach);
        Assert.True(builder.CanBuild(), "the port cannot stand on the beach at " + beach);
        Assert.True(island.FinishRegular());
        rig.Run.Step(2);
        DUNBuilding placed = island.isometricIsland.grid!.tiles[beach].GetComponent<DUNBuilding>()!;
        Assert.Equal("port", placed.SceneObject.Name);
        Assert.Equal(DUNEnums.BuildingState.Constructing, placed.state);

        VARNE.Storage.Storage.SaveAll();
        string[] reopened = FreshProcess.OpenIsland(rig.Storage.Root, "MainIsland");
        // The space after 52 ends the number, so a tile at 70,520 would not match. The state that
        // follows is left open because construction time also counts while the game is closed.
        Assert.Single(reopened, l => l.StartsWith("tile=port 70,52 ", StringComparison.Ordinal));
        Assert.Contains("block=8,6", reopened);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Goes through the demolish menu twice on one finished house: the first round is cancelled and
    /// must leave everything as it was, the second is confirmed and must start the demolition.
    /// </summary>
    [Fact]
    public void Demolishing_from_the_menu_asks_on_the_confirm_bar_first_and_cancel_keeps_the_house()
    {
        using var rig = GameRig.OnMainIsland();
        global::Dunmere island = global::Dunmere.Current!;
        island.StartBuilding(island.residentialTemplates.First(t => t.Name == House), false);
        rig.Run.Step();
        GridIndex at = island.isometricIsland!.builder!.CurrentTile!.Index;
        ((HUDConfirmState)PopupManager.Instance!.Fsm!.CurrentState!).OKClicked();
        rig.Run.Step(2);
        DUNBuilding house = island.isometricIsland.grid!.tiles[at].GetComponent<DUNBuilding>()!;
        // Skips the building time, so that both rounds begin from the Normal state that a cancel
        // has to preserve.
        house.FinishConstruction();
        rig.Run.Step(3);
        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
        Destroyer destroyer = island.isometricIsland.destroyer!;

        house.GetComponent<UnemiDemolish>()!.OnClick(house.SceneObject);
        rig.Run.Step();
        var confirm = Assert.IsType<HUDConfirmState>(PopupManager.Instance.Fsm.CurrentState);
        Assert.True(destroyer.IsSelecting);
        Assert.Equal([house], destroyer.SelectedBuildings);
        // Lets 180 frames pass without an answer: a demolition that started by itself behind the
        // confirm bar would show as a changed state.
        rig.Run.Step(6 * 30);
        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
        confirm.CancelClicked();
        rig.Run.Step(2);
        Assert.False(destroyer.IsSelecting);
        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
        Assert.IsType<HUDState>(PopupManager.Instance.Fsm.CurrentState);

        house.GetComponent<UnemiDemolish>()!.OnClick(house.SceneObject);
        rig.Run.Step();
        ((HUDConfirmState)PopupManager.Instance.Fsm.CurrentState!).OKClicked();
        rig.Run.Step(2);
        Assert.True(house.state is DUNEnums.BuildingState.Demolishing or DUNEnums.BuildingState.WaitingForDemolishing);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// A negative lookU means the view is left where the island opens; the other rows centre it on
    /// the given cell first.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(43, 44)]
    [InlineData(36, 44)]
    public void A_new_building_starts_on_free_bought_land_in_view_clear_of_the_river_and_neither_placing_nor_moving_moves_the_camera(int lookU, int lookV)
    {
        using var rig = GameRig.OnMainIsland();
        global::Dunmere island = global::Dunmere.Current!;
        DUNInput input = SceneObject.FindObjectOfType<DUNInput>()!;
        Camera camera = input.Camera!;
        // Where the island opens, or where the player has looked.
        if (lookU >= 0)
            input.CenterViewOn(new GridIndex(lookU, lookV), false);
        // The camera's position is read after this step, so the centring belongs to the baseline
        // and is not taken for a movement caused by placing.
        rig.Run.Step();
        System.Numerics.Vector3 looking = camera.Transform.Position;
        Builder builder = island.isometricIsland!.builder!;
        IsometricGrid grid = island.isometricIsland.grid!;

        island.StartBuilding(island.residentialTemplates.First(t => t.Name == House), false);
        // Thirty frames instead of one, so that a camera gliding over several frames would be
        // caught too.
        rig.Run.Step(30);
        GridTile preview = builder.CurrentTile!;
        GridIndex at = preview.Index;
        Assert.True(builder.CanBuild(), "the preview starts where it cannot stand: " + at);
        Assert.True(builder.IsInView(preview, at, preview.Mirrored, camera), "the preview starts out of sight: " + at);
        Assert.Equal(looking, camera.Transform.Position);
        // Not pressed against the river: no water within two cells of it, where the painted shore reaches.
        for (int v = at.v - 3; v <= at.v + 2; v++)
        {
            // The range is lopsided because a footprint runs from its index downwards: cells at-1
            // and at, with two to spare on either side, give at-3 to at+2. For a house at (43,44)
            // that is u 40 to 45 and v 41 to 46, 36 cells in all.
            for (int u = at.u - 3; u <= at.u + 2; u++)
                Assert.True(grid[u, v].type != (int)DUNEnums.ElementType.Water, $"water at {u},{v} round {at}; looking at {lookU},{lookV}");
        }
        ((HUDConfirmState)PopupManager.Instance!.Fsm!.CurrentState!).OKClicked();
        rig.Run.Step(2);
        DUNBuilding house = grid.tiles[at].GetComponent<DUNBuilding>()!;
        house.FinishConstruction();
        rig.Run.Step(3);

        island.StartMoving(house.SceneObject);
        rig.Run.Step(30);
        Assert.Equal(looking, camera.Transform.Position);
        // Moving works on the house's own tile, not on a second preview; the same object must be
        // the builder's current tile.
        Assert.Same(house.tile, builder.CurrentTile);
        island.CancelBuilding();
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_refused_place_says_why_on_the_confirm_bar_and_in_the_log_and_the_hint_comes_back_where_it_can_stand()
    {
        using var rig = GameRig.OnMainIsland();
        global::Dunmere island = global::Dunmere.Current!;
        Builder builder = island.isometricIsland!.builder!;
        // Looks up the current state on each call because every StartBuilding here opens the
        // confirm bar anew. The cast throws if another state is showing.
        string Hint() => ((HUDConfirmState)PopupManager.Instance!.Fsm!.CurrentState!).ConfirmView!.HintLabel!.Text;

        // A house to stand in the way.
        island.StartBuilding(island.residentialTemplates.First(t => t.Name == House), false);
        rig.Run.Step();
        // A fixed cell instead of the builder's choice, since the overlap tested further down is
        // reckoned from it.
        builder.UpdateBuild(new GridIndex(36, 44));
        ((HUDConfirmState)PopupManager.Instance!.Fsm!.CurrentState!).OKClicked();
        rig.Run.Step(2);

        island.StartBuilding(island.commercialTemplates.First(t => t.Name == "port"), false);
        rig.Run.Step();
        // One cell for each reason to refuse the port: ground that is not beach, beach that is not
        // bought, and a place with no land to build on. The expected texts come from the same
        // localization keys, so they do not depend on the wording.
        foreach ((GridIndex at, string said) in new[]
        {
            (new GridIndex(38, 46), string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("must_be_built_on"), Localization.GetText("surfacetype_beach"))),
            (new GridIndex(70, 52), Localization.GetText("buy_expansion_first")),
            (new GridIndex(5, 5), Localization.GetText("placement_no_land")),
        })
        {
            // No frame is stepped before the hint is read, so UpdateBuild itself has to refresh
            // the text. The refused FinishRegular leaves the build open, which lets the next case
            // move the same preview.
            builder.UpdateBuild(at);
            Assert.Equal(said, Hint());
            Assert.False(island.FinishRegular());
            Assert.Contains(rig.Run.Log.Entries, e => e.Message.StartsWith($"port cannot stand at {at}: ", StringComparison.Ordinal));
        }
        ((HUDConfirmState)PopupManager.Instance!.Fsm!.CurrentState!).CancelClicked();
        rig.Run.Step(2);

        island.StartBuilding(island.residentialTemplates.First(t => t.Name == House), false);
        rig.Run.Step();
        string own = Hint();
        Assert.Equal(Localization.GetText("help_building_drag_to_empty_space"), own);
        // Footprints extend downwards from their index, so a house two cells wide at (37,45)
        // reaches back to (36,44), where the first one stands.
        builder.UpdateBuild(new GridIndex(37, 45));
        Assert.Equal(Localization.GetText("placement_occupied"), Hint());
        builder.UpdateBuild(new GridIndex(36, 48));
        Assert.True(builder.CanBuild());
        Assert.Equal(own, Hint());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_red_building_being_placed_or_marked_for_demolition_shows_a_ring_round_its_picture_green_where_it_can_stand_and_red_where_not()
    {
        using var rig = GameRig.OnMainIsland();
        rig.RiseTo(4);
        global::Dunmere island = global::Dunmere.Current!;
        Builder builder = island.isometricIsland!.builder!;
        island.StartBuilding(island.communityTemplates.First(t => t.Name == "fire_department"), false);
        rig.Run.Step();
        SpriteRenderer picture = builder.CurrentTile!.spriteRenderer!;

        builder.UpdateBuild(new GridIndex(36, 44));
        Assert.True(builder.CanBuild());
        // Fetched again after later changes instead of being kept, since the outline may be
        // absent, as it is once the building is placed.
        SpriteRenderer ring = Builder.PlacementOutlineOf(picture)!;
        Assert.Equal(Builder.PlacementOkColor, ring.Color);
        builder.UpdateBuild(new GridIndex(5, 5));
        Assert.Equal(Builder.PlacementBadColor, Builder.PlacementOutlineOf(picture)!.Color);
        // The ring stands outside the picture: the building's own red never covers it.
        Sprite outline = ring.Sprite!, own = picture.Sprite!;
        int painted = 0;
        // Walks the picture pixel by pixel. The outline has a margin of Reach on its left and
        // lower sides, so picture pixel (0,0) lies at (Reach, Reach) in it. The picture's own Rect
        // offset is added only when reading its texture.
        for (int y = 0; y < (int)own.Rect.Height; y++)
        {
            for (int x = 0; x < (int)own.Rect.Width; x++)
            {
                // Soft edge pixels are skipped: only those with an alpha of 250 or more must be
                // free of the ring.
                if (own.Texture.GetPixel((int)own.Rect.X + x, (int)own.Rect.Y + y).A < 250)
                    continue;
                Assert.True(outline.Texture.GetPixel(x + DUN.TapHighlight.Reach, y + DUN.TapHighlight.Reach).A < 8, $"the ring covers the picture at {x},{y}");
                painted++;
            }
        }
        // Without a minimum, a picture with no opaque pixels would pass the loop unchecked.
        Assert.True(painted > 1000);

        builder.UpdateBuild(new GridIndex(36, 44));
        ((HUDConfirmState)PopupManager.Instance!.Fsm!.CurrentState!).OKClicked();
        rig.Run.Step(2);
        DUNBuilding station = island.isometricIsland.grid!.tiles[new GridIndex(36, 44)].GetComponent<DUNBuilding>()!;
        Assert.Null(Builder.PlacementOutlineOf(station.tile!.spriteRenderer!));
        station.FinishConstruction();
        rig.Run.Step(3);

        station.GetComponent<UnemiDemolish>()!.OnClick(station.SceneObject);
        rig.Run.Step();
        // The colour for a bad place doubles as the demolition mark, although the station stands
        // on valid ground.
        Assert.Equal(Builder.PlacementBadColor, Builder.PlacementOutlineOf(station.tile.spriteRenderer!)!.Color);
        ((HUDConfirmState)PopupManager.Instance.Fsm.CurrentState!).CancelClicked();
        rig.Run.Step(2);
        Assert.Null(Builder.PlacementOutlineOf(station.tile.spriteRenderer!));
        Assert.Empty(rig.Errors);
    }

    /// <summary>Whether a renderer paints (nearly) opaque at a world point.</summary>
    static bool Paints(SpriteRenderer r, System.Numerics.Vector2 world)
    {
        if (r.Sprite is not { } sprite)
            return false;
        // Turns the world point into a sprite pixel: offset from the position, divided by scale,
        // mirrored if flipped, times pixels per unit, plus the pivot, which is a fraction of the
        // size. With scale 1, one pixel per unit and a 64 pixel wide sprite pivoted at 0.5, a
        // point 10 to the right gives 42, or 22 when flipped. Rotation is not considered, and the
        // scale must not be zero.
        System.Numerics.Vector3 at = r.Transform.Position, scale = r.Transform.LossyScale;
        float lx = (world.X - at.X) / scale.X * (r.FlipX ? -1f : 1f), ly = (world.Y - at.Y) / scale.Y;
        float px = (lx * sprite.PixelsPerUnit) + (sprite.Pivot.X * sprite.Rect.Width), py = (ly * sprite.PixelsPerUnit) + (sprite.Pivot.Y * sprite.Rect.Height);
        // The upper bounds are exclusive: at px equal to the width the lookup would already leave
        // the sprite's rectangle.
        if (px < 0 || py < 0 || px >= sprite.Rect.Width || py >= sprite.Rect.Height)
            return false;
        return sprite.Texture.GetPixel((int)sprite.Rect.X + (int)px, (int)sprite.Rect.Y + (int)py).A > 200;
    }

    /// <summary>
    /// Samples the picture at points one world unit apart and counts how many of its painted points
    /// an arrow also paints.
    /// </summary>
    [Theory]
    [InlineData("flower_bed")]
    [InlineData("statue")]
    [InlineData("fountain")]
    [InlineData("bench")]
    [InlineData("hedge")]
    [InlineData("lemonade_stand")]
    [InlineData("small_house")]
    public void The_move_arrows_round_a_building_being_placed_leave_its_picture_clear(string name)
    {
        using var rig = GameRig.OnMainIsland();
        global::Dunmere island = global::Dunmere.Current!;
        island.StartBuilding(island.AllBuildingTemplates().First(t => t.Name == name), false);
        rig.Run.Step(2);
        GridTile tile = island.isometricIsland!.builder!.CurrentTile!;
        SpriteRenderer picture = tile.spriteRenderer!;
        BuildingArrows arrows = tile.GetComponent<DUNBuilding>()!.PlacementArrows!;
        // With the arrows switched off the coverage check below would have nothing to measure.
        Assert.True(arrows.ArrowsEnabled);
        // What is drawn over the picture: a later sorting layer, or a higher order on its own.
        int Layer(Renderer r) => SortingLayers.Names.ToList().IndexOf(r.SortingLayerName);
        // Keeps just the arrows drawn over the picture, as those beneath cannot hide it. Layers
        // compare by their position in SortingLayers.Names, and SortingOrder decides within one
        // layer; an equal order does not count as above.
        SpriteRenderer[] all = [.. new[] { arrows.bl_arrow, arrows.br_arrow, arrows.tl_arrow, arrows.tr_arrow }.Select(a => a!.GetComponent<SpriteRenderer>()!)
            .Where(a => Layer(a) > Layer(picture) || (Layer(a) == Layer(picture) && a.SortingOrder > picture.SortingOrder))];
        int covered = 0, seen = 0;
        Bounds b = picture.Bounds;
        for (float y = b.Center.Y - b.Extents.Y; y < b.Center.Y + b.Extents.Y; y += 1f)
        {
            for (float x = b.Center.X - b.Extents.X; x < b.Center.X + b.Extents.X; x += 1f)
            {
                var p = new System.Numerics.Vector2(x, y);
                if (!Paints(picture, p))
                    continue;
                seen++;
                // A point under two overlapping arrows still counts once.
                if (all.Any(a => Paints(a, p)))
                    covered++;
            }
        }
        Assert.True(seen > 200, name + " paints " + seen);
        // At most one percent may be covered, in whole numbers to avoid rounding: of 250 painted
        // points 2 pass (200 <= 250) and 3 fail (300 > 250).
        Assert.True(covered * 100 <= seen, $"the arrows cover {covered} of the {seen} painted points of {name}");
    }
}
