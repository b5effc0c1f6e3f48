/*
 * Checks three things a player sees while building: the arrows round a footprint, the sign of a
 * building awaiting activation, and the script that builds the whole catalogue. Every test works
 * on a FlowRig of its own and goes through the game's controller, menus and popup states. For the
 * arrows, EdgeMiddles works out the expected places from the tile and AssertRound compares the
 * shown arrows with them.
 */
using System.Numerics;
using CollectionScopes;
using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shell.Flows;

/// <summary>The arrows round a footprint, the activation sign and the build script, on the build-flow island.</summary>
[LongRun(60)]
public class ArrowsHintAndScriptTests
{
    // Where each arrow stands, a gap out of the middle of its edge of the tile's footprint: bl, br, tl, tr.
    static Vector2[] EdgeMiddles(GridTile tile)
    {
        IsometricGrid grid = tile.Grid!;
        // Taking the offset away gives the corner the footprint is measured from; the tile extends
        // from there towards negative u and v.
        Vector3 corner = tile.Transform.Position - tile.offset;
        GridSize s = tile.CurrentSize;
        const float g = BuildingArrows.Gap;
        // For a tile of 2 by 3 the grid points are (-1, g), (g, -1.5), (-2 - g, -1.5) and (-1, -3
        // - g), each then turned into a world position and added to the corner.
        return
        [
            .. new[] { new GridPoint(-s.u / 2f, g), new GridPoint(g, -s.v / 2f), new GridPoint(-s.u - g, -s.v / 2f), new GridPoint(-s.u / 2f, -s.v - g) }
                .Select(p => new Vector2(corner.X, corner.Y) + grid.GetPositionForGridPoint(p)),
        ];
    }

    /// <summary>
    /// Arrows and expected places are paired by index, so both lists must keep the order bl, br,
    /// tl, tr. Positions are compared to one decimal place.
    /// </summary>
    static void AssertRound(BuildingArrows arrows, GridTile tile)
    {
        Assert.True(arrows.ArrowsEnabled);
        SceneObject[] shown = [arrows.bl_arrow!, arrows.br_arrow!, arrows.tl_arrow!, arrows.tr_arrow!];
        Vector2[] expected = EdgeMiddles(tile);
        for (int i = 0; i < 4; i++)
        {
            Vector3 at = shown[i].Transform.Position;
            Assert.Equal(expected[i].X, at.X, 1);
            Assert.Equal(expected[i].Y, at.Y, 1);
        }
        // Each arrow points out of its own edge: left ones face left, front ones face down.
        Assert.Equal([1, -1, 1, -1], shown.Select(o => MathF.Sign(o.Transform.LossyScale.X)));
        // Together with the X signs this gives bl (1, 1), br (-1, 1), tl (1, -1) and tr (-1, -1),
        // so no two arrows are mirrored alike.
        Assert.Equal([1, 1, -1, -1], shown.Select(o => MathF.Sign(o.Transform.LossyScale.Y)));
    }

    [Fact]
    public void Placing_shows_arrows_round_the_footprint_that_follow_the_pointer_and_the_flip_and_go_once_built()
    {
        using var rig = new FlowRig();
        rig.Give(DUNGameState.CashCurrency, 100000m);
        GridTile tile = rig.Place(BuildFlowScene.Shop, BuildFlowScene.Target);
        BuildingArrows arrows = tile.GetComponent<DUNBuilding>()!.PlacementArrows!;
        AssertRound(arrows, tile);

        rig.Builder.UpdateBuild(new GridIndex(BuildFlowScene.Target.u - 2, BuildFlowScene.Target.v + 1));
        // The expected places are worked out afresh from the tile's current position and size, so
        // the same check serves after the move and after the flip.
        AssertRound(arrows, tile);
        rig.Controller.FlipBuilding();
        Assert.True(tile.Mirrored);
        AssertRound(arrows, tile);

        Assert.True(rig.Controller.FinishRegular());
        rig.Step(2);
        Assert.False(arrows.ArrowsEnabled);
    }

    [Fact]
    public void The_menu_of_a_movable_building_shows_the_arrows_and_an_unmovable_one_does_not()
    {
        using var rig = new FlowRig();
        DUNBuilding house = rig.Built(BuildFlowScene.House, BuildFlowScene.Target);
        VadoZeZadeZidudUvudeve menus = VadoZeZadeZidudUvudeve.Instance!;
        // These arrows belong to the menu's element, not to the building as the placement arrows
        // do, so one set is checked for both cases below.
        BuildingArrows arrows = menus.UnemiUIElement!.arrows!;

        menus.OnClick(house.overlayController);
        AssertRound(arrows, house.tile!);
        menus.CloseUnemi();
        Assert.False(arrows.ArrowsEnabled);

        // Only this flag changes between the two clicks. The menu must still open, or the missing
        // arrows would prove nothing.
        house.movable = false;
        menus.OnClick(house.overlayController);
        Assert.True(menus.IsUnemiMenuOpen);
        Assert.False(arrows.ArrowsEnabled);
    }

    [Fact]
    public void A_building_waiting_for_activation_shows_its_sign_once_built_and_a_tap_on_it_opens_the_activation()
    {
        using var rig = new FlowRig();
        rig.Give(DUNGameState.CashCurrency, 100000m);
        DUNBuilding built = rig.Place(BuildFlowScene.Shop, BuildFlowScene.Target).GetComponent<DUNBuilding>()!;
        // Set while the building is still a preview, so the activation data is in place by the
        // time construction finishes.
        built.activatable = true;
        built.activationCost = new Currencies(DUNGameState.CashCurrency, 500m);
        built.activationTime = 60;
        rig.Fsm.GetState<HUDConfirmState>()!.OKClicked();
        rig.Step(2);
        // Ends the construction directly instead of stepping through its build time.
        built.FinishConstruction();
        rig.Step(2);

        GridTileIcon icons = built.GetComponent<GridTileIcon>()!;
        Assert.Equal(ActivatableBuilding.ActivateIconKey, icons.currentIconInfo?.Key);
        SceneObject sign = icons.Icon!;
        Assert.Equal(BuildingArt.ActivateHintIcon, sign.Name);
        Assert.NotNull(sign.GetComponent<ActivateHintIcon>());
        Assert.NotNull(sign.GetComponent<Collider2D>());

        // Tapped where it is drawn, as the island's input finds it.
        Vector3 at = sign.GetComponent<SpriteRenderer>()!.Bounds.Center;
        Assert.Same(sign, IslandInput.GetClosestSceneObjectAt(new Vector2(at.X, at.Y)));
        // The lookup above has shown that a tap there finds this sign, so the click can be sent
        // straight to it.
        sign.GetComponent<Clickable>()!.OnClick(sign);
        rig.Step(3);
        var popup = Assert.IsType<BuildingPopupState>(rig.Fsm.CurrentState);
        Assert.Same(built, popup.Building);
        Assert.Equal(DUNEnums.BuildingPopupContent.Activate, popup.Content);
        // The sign stays until the building is activated.
        Assert.Same(sign, built.GetComponent<GridTileIcon>()!.Icon);
    }

    [Fact]
    public void A_sign_whose_parent_is_no_game_building_does_nothing_on_a_tap()
    {
        using var rig = new FlowRig();
        var holder = new SceneObject("not a building");
        SceneObject sign = Templates.Instantiate(BuildingArt.ActivateHintIcon, holder.Transform)!;
        // With popups kept from opening, one asked for by mistake would stay in the queue and
        // raise its count.
        rig.Popups.PopupsMayOpen = false;
        int queued = rig.Popups.Queue.Count;
        sign.GetComponent<Clickable>()!.OnClick(sign);
        Assert.Equal(queued, rig.Popups.Queue.Count);
    }

    [Fact]
    public void The_build_script_builds_every_template_with_a_ring_of_road_and_finishes_every_construction()
    {
        using var rig = new FlowRig();
        // A fixed seed makes the script's random choices the same on every run.
        rig.Controller.buildScriptRandom = new RandomSource(7);
        SceneObject[] templates = [.. rig.Controller.AllBuildingTemplates()];
        rig.Controller.StartBuildScript();
        // At most 1800 frames, which is 60 seconds on the rig's clock of 1/30 s a frame; a script
        // that hangs then fails the assertion below.
        for (int i = 0; i < 30 * 60 && rig.Controller.IsBuildScriptRunning; i++)
            rig.Step();
        Assert.False(rig.Controller.IsBuildScriptRunning);

        DUNBuilding[] built = rig.Controller.BuiltBuildings;
        foreach (SceneObject template in templates)
        {
            // A template with two or more unlock levels is expected twice, any other once: three
            // levels give 2, one or none gives 1.
            int expected = template.GetComponent<DUNBuilding>()!.unlockLevels.Length >= 2 ? 2 : 1;
            Assert.Equal(expected, built.Count(b => b.SceneObject.Name == template.Name));
            Assert.Contains("Build script: " + template.Name, rig.Log.Of(LogType.Log));
        }
        Assert.All(built, b => Assert.Equal(DUNEnums.BuildingState.Normal, b.state));
        foreach (DUNBuilding b in built)
        {
            // A road beside the footprint wherever the ring found a free cell.
            GridIndex at = b.tile!.Index;
            GridSize s = b.tile.CurrentSize;
            // The index is the footprint's highest cell, so the neighbours lie one above it or a
            // full size below. A 2 by 3 building at (40, 40) is probed at (41, 40), (38, 40), (40,
            // 41) and (40, 37).
            GridIndex[] sides = [new(at.u + 1, at.v), new(at.u - s.u, at.v), new(at.u, at.v + 1), new(at.u, at.v - s.v)];
            Assert.Contains(sides, c => rig.Grid[c].tile?.GetComponent<ROVA.Road>() != null);
        }
        // The script must leave neither a building nor a road in progress on the builder.
        Assert.False(rig.Builder.IsBuilding || rig.Builder.IsBuildingRoad);
    }

    [Fact]
    public void Stopping_the_build_script_ends_it_where_it_is()
    {
        using var rig = new FlowRig();
        rig.Controller.StartBuildScript();
        rig.Step(3);
        Assert.True(rig.Controller.IsBuildScriptRunning);
        rig.Controller.StopBuildScript();
        // Counted after the stop; 120 further frames, four seconds on the rig's clock, must add
        // nothing to it.
        int count = rig.Controller.BuiltBuildings.Length;
        rig.Step(120);
        Assert.False(rig.Controller.IsBuildScriptRunning);
        Assert.Equal(count, rig.Controller.BuiltBuildings.Length);
    }
}
