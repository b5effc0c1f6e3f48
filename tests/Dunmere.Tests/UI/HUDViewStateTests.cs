/*
 * Checks the flag that says which situation the HUD is in, and the listeners that show or hide
 * groups of the HUD by it. The world map, a visit and the confirm bar set the flag on the view,
 * the view raises an event when it changes, and each registered listener compares the new flag
 * with its own mask. Some tests drive the flag through the real map and state machine, others set
 * it directly and attach a listener of their own. The last tests look at the groups of the built
 * HUD, their places on a wider screen and a popup that waits in the queue.
 */
using Stage;

namespace DunmereTests.UI;

public sealed class HUDViewStateTests : IDisposable
{
    readonly HUDRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Adds a group with its own mask under the HUD. Mask and view are set after the component is
    /// added, so Combine is called by hand to turn the mask into one value, and the frame that
    /// follows lets the listener take up the current flag.
    /// </summary>
    HUDViewStateListener Listener(params HUDViewState[] mask)
    {
        var o = new SceneObject("group", _rig.View.Transform);
        HUDViewStateListener listener = o.AddComponent<HUDViewStateListener>();
        listener.visibleStates = mask;
        listener.hudView = _rig.View;
        listener.Combine();
        _rig.Pass();
        return listener;
    }

    public static TheoryData<string, HUDViewState> Situations => new()
    {
        { "island", HUDViewState.Island },
        { "world map", HUDViewState.WorldMap },
        { "visiting", HUDViewState.Visiting },
        { "visiting with the map shown", HUDViewState.Visiting },
        { "confirm", HUDViewState.Confirm },
        { "a popup over the confirm bar's last flag", HUDViewState.Island },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void The_flag_follows_the_world_map_the_visit_and_the_confirm_bar(string situation, HUDViewState expected)
    {
        // "island" has no case because the rig already starts there.
        switch (situation)
        {
            case "world map":
                _rig.Map.ToggleWorldMap(Island.MainIsland, false);
                break;
            case "visiting":
                _rig.Map.SetWorldMapInVisitingMode(new VARNE.Cloud.LeaderboardEntry { Username = "Ann" });
                _rig.Map.HideWorldMap(Island.MainIsland, false);
                break;
            case "visiting with the map shown":
                _rig.Map.SetWorldMapInVisitingMode(new VARNE.Cloud.LeaderboardEntry { Username = "Ann" });
                // A visit outranks the map: the flag stays Visiting even while the map is shown.
                _rig.Map.ShowWorldMap(Island.MainIsland, false);
                break;
            case "confirm":
                _rig.Fsm.SwitchState<HUDConfirmState>();
                break;
            case "a popup over the confirm bar's last flag":
                // The popup opens over the island, and a popup sets no flag of its own, so Island
                // remains.
                _rig.Ui.Popups.ShowInfoPopup("t", "b");
                Assert.IsType<GenericPopupState>(_rig.Fsm.CurrentState);
                break;
        }
        // The view and the HUD state each expose the flag, and the two must agree.
        Assert.Equal(expected, _rig.View.ViewState);
        Assert.Equal(expected, _rig.Hud.ViewState);
    }

    [Fact]
    public void Back_from_the_confirm_bar_and_from_the_world_map_the_flag_is_the_islands_again()
    {
        _rig.Fsm.SwitchState<HUDConfirmState>()!.CancelClicked();
        Assert.Equal(HUDViewState.Island, _rig.View.ViewState);
        _rig.Map.ToggleWorldMap(Island.MainIsland, false);
        // The first toggle opens the map and the second closes it.
        _rig.Map.ToggleWorldMap(Island.MainIsland, false);
        Assert.Equal(HUDViewState.Island, _rig.View.ViewState);
        Assert.True(_rig.View.IsOpen);
    }

    [Fact]
    public void Setting_the_same_flag_raises_nothing_and_a_listener_follows_its_mask()
    {
        var changes = new List<(HUDViewState, HUDViewState)>();
        _rig.View.viewStateChangedEvent += (a, b) => changes.Add((a, b));
        // The HUD is already on Island, so this is no change and the event must stay silent.
        _rig.View.SetViewState(HUDViewState.Island);
        Assert.Empty(changes);

        HUDViewStateListener listener = Listener(HUDViewState.Island, HUDViewState.Confirm);
        // The mask is the listed flags joined with a bitwise or, so the listener shows in either
        // situation.
        Assert.Equal(HUDViewState.Island | HUDViewState.Confirm, listener.CombinedStates);
        Assert.True(listener.SceneObject.ActiveSelf);
        _rig.View.SetViewState(HUDViewState.Confirm);
        Assert.True(listener.SceneObject.ActiveSelf);
        _rig.View.SetViewState(HUDViewState.WorldMap);
        Assert.False(listener.SceneObject.ActiveSelf);
        _rig.View.SetViewState(HUDViewState.Island);
        Assert.True(listener.SceneObject.ActiveSelf);
        // Each pair holds the old flag and the new one, and each change starts where the one
        // before it ended.
        Assert.Equal([(HUDViewState.Island, HUDViewState.Confirm), (HUDViewState.Confirm, HUDViewState.WorldMap), (HUDViewState.WorldMap, HUDViewState.Island)], changes);
    }

    [Fact]
    public void An_override_holds_while_the_flag_changes_and_clearing_it_applies_the_latest_flag()
    {
        HUDViewStateListener listener = Listener(HUDViewState.Island);
        listener.SetOverride(true);
        _rig.View.SetViewState(HUDViewState.WorldMap);
        Assert.True(listener.SceneObject.ActiveSelf);
        // WorldMap was set while the override held. Clearing it applies that flag, which is not in
        // the mask, so the group hides.
        listener.ClearOverride();
        Assert.False(listener.SceneObject.ActiveSelf);

        listener.SetOverride(true);
        _rig.View.SetViewState(HUDViewState.Island);
        // An override can also force hiding: the flag is back on Island, which the mask allows,
        // yet the group stays hidden until the override is cleared.
        listener.SetOverride(false);
        Assert.False(listener.SceneObject.ActiveSelf);
        listener.ClearOverride();
        Assert.True(listener.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_listener_without_a_view_never_registers_and_stays_hidden()
    {
        var o = new SceneObject("lonely", _rig.View.Transform);
        // The mask is set but no view, so the listener has nothing to register with.
        o.AddComponent<HUDViewStateListener>().visibleStates = [HUDViewState.Island];
        _rig.Pass();
        Assert.False(o.ActiveSelf);
        // Goes by way of Confirm because setting Island again would raise no event and prove
        // nothing.
        _rig.View.SetViewState(HUDViewState.Confirm);
        _rig.View.SetViewState(HUDViewState.Island);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void The_hud_built_for_the_game_shows_its_island_buttons_on_the_island_only_and_the_visit_bar_only_on_a_visit()
    {
        SceneObject build = _rig.Part("build buttons"), stats = _rig.Part("city values"), visit = _rig.Part("visiting"), map = _rig.Part("world map group");
        // The tuples read build buttons, city values, visit bar, world map group. Part also finds
        // hidden objects, so all four can be fetched up front.
        Assert.Equal((true, true, false, true), (build.ActiveSelf, stats.ActiveSelf, visit.ActiveSelf, map.ActiveSelf));
        _rig.Map.ToggleWorldMap(Island.MainIsland, false);
        // On the map only the build buttons go; the city values and the map group stay.
        Assert.Equal((false, true, false, true), (build.ActiveSelf, stats.ActiveSelf, visit.ActiveSelf, map.ActiveSelf));
        _rig.Map.SetWorldMapInVisitingMode(new VARNE.Cloud.LeaderboardEntry { Username = "Ann", PrimaryScore = 12, SecondaryScore = 340, TertiaryScore = 3, QuaternaryScore = 50 });
        _rig.Map.HideWorldMap(Island.MainIsland, false);
        Assert.Equal((false, false, true, false), (build.ActiveSelf, stats.ActiveSelf, visit.ActiveSelf, map.ActiveSelf));
        // The entry's scores fill the visit bar in order: level 12, population 340, islands 3 and
        // level progress 50, which gets a percent sign.
        Assert.Equal(("Ann", "12", "340", "3", "50%"), (HUDRig.Text(_rig.View.visitingNameLabel), HUDRig.Text(_rig.View.visitingLevelLabel),
            HUDRig.Text(_rig.View.visitingPopulationLabel), HUDRig.Text(_rig.View.visitingIslandsLabel), HUDRig.Text(_rig.View.visitingLevelProgressLabel)));
    }

    [Fact]
    public void A_wider_screen_keeps_the_groups_on_their_edges()
    {
        // Positions count from the middle of the screen, so half the width turns them into
        // distances from an edge. On a root 1280 wide, an X of 600 is 640 - 600 = 40 from the
        // right.
        float RightGap(string name) => (_rig.Ui.Root.Size.X / 2f) - _rig.Part(name).Transform.Position.X;
        float LeftGap(string name) => _rig.Part(name).Transform.Position.X + (_rig.Ui.Root.Size.X / 2f);
        (float settings, float build, float level) = (RightGap("settings"), RightGap("build"), LeftGap("level"));
        Screen.SetSize(1600, 720);
        try
        {
            _rig.Pass(2);
            // Makes sure the root really grew; otherwise the gaps would match without anything
            // having moved.
            Assert.True(_rig.Ui.Root.Size.X > 1300);
            Assert.Equal(settings, RightGap("settings"), 1);
            Assert.Equal(build, RightGap("build"), 1);
            Assert.Equal(level, LeftGap("level"), 1);
        }
        finally
        {
            // The screen size is static, so it is put back even when an assertion fails, or later
            // tests would run on the wide screen.
            Screen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void Entering_the_hud_with_a_queued_popup_opens_it_and_still_sets_the_flag_and_redraws()
    {
        _rig.Fsm.SwitchState<HUDConfirmState>();
        // The popup waits while the confirm bar is open. Cancelling enters the HUD, which hands
        // over to the popup at once.
        _rig.Ui.Popups.ShowInfoPopup("queued", "waits for the bar");
        _rig.View.LevelLabel!.Text = "x";
        _rig.Fsm.GetState<HUDConfirmState>()!.CancelClicked();
        Assert.Equal("queued", (_rig.Fsm.CurrentState as GenericPopupState)?.Title);
        Assert.Equal(HUDViewState.Island, _rig.View.ViewState);
        // The marker "x" is gone, so the HUD redrew its values before or despite giving way to the
        // popup.
        Assert.Equal("1", HUDRig.Text(_rig.View.LevelLabel));
        Assert.True(_rig.View.IsOpen);
    }
}
