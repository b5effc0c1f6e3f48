/*
 * Checks what the player sees above the buildings: remaining times, progress, profit icons, the
 * option menu and the rising plings. The first tests call static calculations with plain numbers.
 * The later ones build a FlowRig, place or create a building in it and drive its overlay
 * controller and the menus. Several steps of the rig often stand between an action and its check,
 * because the overlays and menus follow the game's state as frames run.
 */
using System.Numerics;
using DUN;
using DunmereTests.Shell.Flows;
using Stage;

namespace DunmereTests.UI.World;

public class WorldFeedbackTests
{
    /// <summary>
    /// A half goes to the even neighbour, so 2.5 shows 2 while 3.5 shows 4. Rounding halves up
    /// would fail the first row.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(59.4, 59)]
    [InlineData(0.6, 1)]
    public void Remaining_time_rounds_to_the_nearest_second_halves_to_even(double left, long shown) =>
        Assert.Equal(shown, OverlayUI.DisplaySeconds(left));

    /// <summary>
    /// The share done is 1 - left / duration, so 15 s left of 30 s gives 0.5. A duration of zero
    /// must be caught before the division and count as complete, even with time left.
    /// </summary>
    [Theory]
    [InlineData(30.0, 30.0, 0f)]
    [InlineData(15.0, 30.0, 0.5f)]
    [InlineData(0.0, 30.0, 1f)]
    [InlineData(0.0, 0.0, 1f)]
    [InlineData(5.0, 0.0, 1f)]
    public void Progress_is_the_share_done_and_work_of_no_length_is_complete(double left, double duration, float progress)
    {
        float p = BuildingOverlayController.ProgressOf(left, duration);
        // Zero divided by zero is NaN in floating point, which would spread into the progress bar
        // without an exception.
        Assert.False(float.IsNaN(p));
        Assert.Equal(progress, p, 3);
    }

    /// <summary>
    /// The stage is the number of whole quarters less one: 49 holds one quarter and gives stage 0,
    /// 100 holds four and gives stage 3. Below 25 there is no icon, so the -1 of the first row is
    /// never compared.
    /// </summary>
    [Theory]
    [InlineData(24, false, -1)]
    [InlineData(25, true, 0)]
    [InlineData(49, true, 0)]
    [InlineData(50, true, 1)]
    [InlineData(75, true, 2)]
    [InlineData(99, true, 2)]
    [InlineData(100, true, 3)]
    public void The_profit_icon_shows_from_a_quarter_in_one_stage_per_quarter(int percent, bool shows, int stage)
    {
        Assert.Equal(shows, CashProfitIcon.ShowsAt(percent, hidden: false));
        // Hiding wins over any percentage in the rows, even a full 100.
        Assert.False(CashProfitIcon.ShowsAt(percent, hidden: true));
        if (shows)
            Assert.Equal(stage, CashProfitIcon.StageIndex(percent));
    }

    [Fact]
    public void A_shorter_sprite_set_shows_its_last_sprite_for_later_stages()
    {
        using var run = new DunmereTests.Core.HeadlessRun();
        Sprite a = BuildingArt.SpriteOf(BuildingArt.ProfitStage(0, true)), b = BuildingArt.SpriteOf(BuildingArt.ProfitStage(1, true));
        // Stage 3 does not exist in a set of two, so the last sprite stands in. An empty set has
        // no last sprite and gives null.
        Assert.Same(b, CashProfitIcon.CashSprite([a, b], 3));
        Assert.Same(a, CashProfitIcon.CashSprite([a, b], 0));
        Assert.Null(CashProfitIcon.CashSprite([], 1));
    }

    [Theory]
    // Inside: unchanged; past the right edge: pulled left; too wide for the island: the left edge wins.
    [InlineData(0f, 0f, 100f, 0f, 0f)]
    [InlineData(950f, 0f, 100f, 900f, 0f)]
    [InlineData(0f, -990f, 100f, 0f, -900f)]
    [InlineData(0f, 0f, 1500f, 500f, 0f)]
    public void The_menu_point_keeps_the_menu_inside_the_island(float x, float y, float halfWidth, float ex, float ey)
    {
        // The second argument works as a half size, so the island runs from -1000 to 1000. A menu
        // at 950 with a half width of 100 is pulled back to 900. With a half width of 1500 both
        // sides cannot fit, and the left edge gives -1000 + 1500 = 500.
        var island = new Bounds(Vector3.Zero, new Vector3(1000f, 1000f, 10f));
        Vector3 p = OverlayUnemi.Clamp(new Vector3(x, y, -5f), island, new Vector2(halfWidth, 100f), Vector2.Zero);
        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ey, p.Y, 2);
        // Only X and Y are clamped; the depth passes through unchanged.
        Assert.Equal(-5f, p.Z);
    }

    [Fact]
    public void A_normal_house_offers_four_options_centred_and_a_second_tap_closes_the_menu()
    {
        using var rig = new FlowRig();
        DUNBuilding house = rig.Built(BuildFlowScene.House, BuildFlowScene.Target);
        VadoZeZadeZidudUvudeve menus = VadoZeZadeZidudUvudeve.Instance!;

        menus.OnClick(house.overlayController);

        OverlayUnemi menu = menus.UnemiUIElement!;
        Assert.True(menus.HasUnemiMenu(house.overlayController!));
        Assert.Equal(4, menu.ButtonsUsed);
        // The container moves left by 55 for each button after the first, here to -165. Buttons
        // 110 apart, starting at the container's origin, then sit at -165, -55, 55 and 165, evenly
        // around the building.
        Assert.Equal(55f - (55f * 4), menu.buttonContainer!.Transform.LocalPosition.X);
        Assert.Equal(["option_info", "option_upgrade", "option_relocate", "option_demolish_scenery"],
            menu.buttons.Take(4).Select(b => b!.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        // Each option registers one click handler on the building's controller. Closing the menu
        // has to remove them again, as the end of the test checks, or a later menu would start
        // with old ones.
        Assert.Equal(4, house.overlayController!.RegisteredClickHandlers.Count);

        menus.OnClick(house.overlayController);
        Assert.False(menus.IsUnemiMenuOpen);
        Assert.Equal(0, menu.ButtonsUsed);
        Assert.Empty(house.overlayController.RegisteredClickHandlers);
    }

    [Fact]
    public void Any_switch_of_screens_closes_the_open_menu_even_to_a_popup_opened_from_it()
    {
        using var rig = new FlowRig();
        DUNBuilding house = rig.Built(BuildFlowScene.House, BuildFlowScene.Target);
        VadoZeZadeZidudUvudeve menus = VadoZeZadeZidudUvudeve.Instance!;
        menus.OnClick(house.overlayController);
        Assert.True(menus.IsUnemiMenuOpen);

        // The cast gives the bare null a type, which the compiler uses to choose the overload.
        rig.Popups.ShowOrUpdateGenericPopup((string?)null, "Did you know?", "Houses bring people.", "OK", null, null, null, null, true);

        Assert.IsType<GenericPopupState>(rig.Fsm.CurrentState);
        Assert.False(menus.IsUnemiMenuOpen);
        Assert.False(menus.UnemiUIElement!.Visible);
    }

    [Fact]
    public void A_building_under_construction_shows_its_overlay_and_offers_no_option_that_needs_it_standing()
    {
        using var rig = new FlowRig();
        // The money comes first so that the placement can be paid for.
        rig.Give(DUNGameState.CashCurrency, 100000m);
        rig.Place(BuildFlowScene.Decoration, BuildFlowScene.Target);
        rig.Controller.FinishRegular();
        rig.Step(3);
        DUNBuilding deco = rig.Grid.tiles[BuildFlowScene.Target].GetComponent<DUNBuilding>()!;
        BuildingOverlayController overlay = (BuildingOverlayController)deco.overlayController!;
        Assert.True(overlay.InProgress);
        Assert.True(overlay.Overlay!.Visible);
        Assert.True(overlay.Overlay.ProgressBarShown);

        // Opening the menu hides the progress overlay, even though the menu has no option to offer
        // while the building is under construction.
        VadoZeZadeZidudUvudeve.Instance!.OnClick(overlay);
        Assert.Equal(0, VadoZeZadeZidudUvudeve.Instance.UnemiUIElement!.ButtonsUsed);
        Assert.False(overlay.Overlay.Visible);

        deco.FinishConstruction();
        rig.Step(2);
        // The menu was left open while construction finished, so it must refill itself without a
        // new tap.
        Assert.True(VadoZeZadeZidudUvudeve.Instance.UnemiUIElement.ButtonsUsed >= 2);
        VadoZeZadeZidudUvudeve.Instance.CloseUnemi();
        rig.Step(2);
        // The work is done, so closing the menu must not bring the overlay back.
        Assert.False(overlay.Overlay.Visible);
    }

    [Fact]
    public void A_shop_shows_its_profit_cycle_only_with_the_timers_on_and_its_construction_first()
    {
        using var rig = new FlowRig();
        // The switch is static and outlives this test, so its value is kept here and put back in
        // the finally block even when an assertion fails.
        bool was = CommercialOverlayController.showCommercialTimers;
        try
        {
            rig.Give(DUNGameState.CashCurrency, 100000m);
            rig.Place(BuildFlowScene.Shop, BuildFlowScene.Target);
            rig.Controller.FinishRegular();
            rig.Step(2);
            var shop = rig.Grid.tiles[BuildFlowScene.Target].GetComponent<DUNCommercialBuilding>()!;
            var overlay = (CommercialOverlayController)shop.overlayController!;
            CommercialOverlayController.showCommercialTimers = true;
            // With the timers on, the construction time still takes precedence over the profit
            // cycle until the shop stands.
            Assert.Equal(shop.ConstructionTimeLeft, overlay.TimeLeft);

            shop.FinishConstruction();
            rig.Step(2);
            CommercialOverlayController.showCommercialTimers = false;
            Assert.False(overlay.InProgress);
            Assert.Equal(0, overlay.TimeLeft);
            CommercialOverlayController.showCommercialTimers = true;
            // Compares with the shop's own state and not with a fixed value, so the check holds
            // whether or not a profit cycle is running at this moment.
            Assert.Equal(shop.ProfitTimeLeft > 0, overlay.InProgress);
            Assert.Equal(shop.ProfitTimeLeft, overlay.TimeLeft);
        }
        finally
        {
            CommercialOverlayController.showCommercialTimers = was;
        }
    }

    [Fact]
    public void Plings_rise_a_hundred_units_and_fade_and_the_xp_plings_sit_below_silently()
    {
        var start = new Vector3(0f, 200f, 0f);
        Assert.Equal(start, Pling.At(start, 0f, 3f).Position);
        // Halfway through its 3 s a pling has risen 50 of the 100 units.
        Assert.Equal(new Vector3(0f, 250f, 0f), Pling.At(start, 1.5f, 3f).Position);
        (Vector3 top, float alpha) = Pling.At(start, 3f, 3f);
        Assert.Equal(new Vector3(0f, 300f, 0f), top);
        Assert.Equal(0f, alpha);

        using var rig = new FlowRig();
        IconManager icons = IconManager.Instance!;
        DateTime before = IconManager.LastPlingTime;
        rig.Step();
        icons.Show(DUNEnums.PlingType.Cash_Green, "100", "5", "7", start);
        rig.Step();
        Pling[] plings = SceneObject.FindObjectsOfType<Pling>();
        // The three texts make three plings, each starting 45 units below the one before: 200, 155
        // and 110. They are sorted because the search promises no order here.
        Assert.Equal([200f, 155f, 110f], plings.Select(p => p.Start.Y).OrderDescending());
        Assert.True(IconManager.LastPlingTime > before);
        rig.Step(100);
        // Plings remove themselves once their time is over, so none may be left after these
        // frames.
        Assert.Empty(SceneObject.FindObjectsOfType<Pling>());
    }
}
