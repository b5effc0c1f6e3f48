/*
 * Drives the reward, road selection, info picture and level-up popups, checking what the view
 * shows and which state the state machine ends in. Each test builds and disposes its own rig:
 * PopupRig where popups are enough, FlowRig where a road is placed or the building catalogue is
 * read. A popup is requested through rig.Popups, read back from the current state together with
 * its view, and then clicked or updated. After a click, rig.Step lets the closing run before the
 * resulting state is checked.
 */
using DUN;
using DunmereTests.Shell.Flows;
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.UI.Rewards;

public sealed class RewardAndRoadPopupTests
{
    /// <summary>
    /// A row holds the gift, the sprite and the formatted amount of the first line, and whether a
    /// second line shows. In the third row cash takes the first line and gold the second.
    /// </summary>
    public static TheoryData<Currencies, string, string, bool> Gifts => new()
    {
        { new Currencies("Cash", 2500m), "cash", "2,500", false },
        { new Currencies("Gold", 25m), "gold", "25", false },
        { new Currencies("Cash", 2500m, "Gold", 10m), "cash", "2,500", true },
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public void The_reward_popup_shows_one_line_per_currency_and_stays_when_the_overlay_is_tapped(Currencies gift, string firstPicture, string firstAmount, bool secondLine)
    {
        using var rig = new PopupRig();
        rig.Popups.ShowReceiveRewardPopup(gift);
        ReceiveRewardPopupState popup = Assert.IsType<ReceiveRewardPopupState>(rig.Fsm.CurrentState);
        var view = (ReceiveRewardPopupView)popup.View!;

        Assert.Equal(firstPicture, view.Currency1Toggle!.target!.SpriteName);
        Assert.Equal(firstAmount, HUDRig.Text(view.Reward1));
        Assert.Equal(secondLine, view.Currency2Toggle!.Enabled);
        Assert.Equal(secondLine, view.Reward2!.Enabled);
        if (secondLine)
            Assert.Equal("gold", view.Currency2Toggle.target!.SpriteName);

        // The 20 steps give a closing started by this tap time to finish, so a popup that reacted
        // to it would no longer be the current state.
        view.OnBlackOverlayClicked();
        rig.Step(20);
        Assert.Same(popup, rig.Fsm.CurrentState);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Japanese")]
    [InlineData("Arabic")]
    public void Each_amount_starts_right_beside_its_currency_picture_in_every_reading_direction(string language)
    {
        using var texts = new Shell.LocalizationScope();
        GameLocalization.Install();
        Localization.SwitchTo(language);
        using var rig = new PopupRig();
        rig.Popups.ShowReceiveRewardPopup(new Currencies("Cash", 2500m, "Gold", 10m));
        var view = (ReceiveRewardPopupView)rig.Fsm.CurrentState!.View!;
        // The asserts below measure laid-out text, so the frames have to run before the lines are
        // read.
        rig.Step(2);
        foreach ((ToggleImages picture, Label amount) in new[] { (view.Currency1Toggle!, view.Reward1!), (view.Currency2Toggle!, view.Reward2!) })
        {
            // Guards the measurement: without a line of real width, Left would say nothing about
            // where the text is seen.
            Assert.Contains(amount.Layout.Lines.ToArray(), l => l.Width > 0);
            // The picture's X is its centre, so half the width leads to its right edge; the
            // label's X plus the first line's Left gives where the text begins. A picture at -60
            // with width 40 ends at -40, and its amount may then start anywhere from -40 to -16.
            float pictureRight = picture.target!.Transform.LocalPosition.X + (picture.target.Width / 2f);
            float textLeft = amount.Transform.LocalPosition.X + amount.Layout.Lines[0].Left;
            Assert.InRange(textLeft - pictureRight, 0f, 24f);
        }
    }

    [Fact]
    public void Choosing_the_walkway_closes_the_popup_starts_its_placement_and_queued_popups_wait_until_it_has_begun()
    {
        using var rig = new FlowRig();
        rig.Popups.OpenRoadMenu();
        RoadSelectionPopupState roads = Assert.IsType<RoadSelectionPopupState>(rig.Fsm.CurrentState);
        // Requested while the road menu is open, so it has to queue; it is the popup that could
        // push itself between the menu and the placement.
        rig.Popups.RequestPopup<GenericPopupState>(p => p.UpdateInfo(null, null, "later", "a queued popup", "ok", null, null, null, null, true));
        Assert.Single(rig.Popups.Queue);

        ((RoadSelectionPopupView)roads.View!).OnWalkwayClicked();
        // The queue is held from the click itself, because the menu still needs some steps to
        // close and the queued popup could otherwise open in that gap.
        Assert.True(rig.Popups.SuppressQueue);
        rig.Step(20);

        Assert.IsType<HUDConfirmState>(rig.Fsm.CurrentState);
        Assert.True(rig.Builder.IsBuildingRoad);
        Assert.False(rig.Popups.SuppressQueue);
        // Releasing the queue does not open the entry here: the placement is the current state by
        // now, and the popup goes on waiting behind it.
        Assert.Single(rig.Popups.Queue);
    }

    [Theory]
    [InlineData(RoadTemplates.Road)]
    [InlineData(RoadTemplates.Walkway)]
    [InlineData(RoadTemplates.River)]
    public void Each_choice_places_the_islands_own_way_of_that_name(string name)
    {
        using var rig = new FlowRig();
        // Looked up once the rig exists, as the template belongs to the island; a missing one
        // gives null and fails here, before anything is clicked.
        Assert.Equal(name, RoadSelectionPopupState.IslandTemplate(name)?.Name);
        rig.Popups.OpenRoadMenu();
        var view = (RoadSelectionPopupView)rig.Fsm.CurrentState!.View!;
        // The last arm stands for the river, so another way added to the rows needs its own arm
        // here.
        Action choose = name switch
        {
            RoadTemplates.Road => view.OnRoadClicked,
            RoadTemplates.Walkway => view.OnWalkwayClicked,
            _ => view.OnRiverClicked,
        };
        choose();
        // A second tap while the popup closes starts nothing more and leaves the queue to be released.
        choose();
        rig.Step(20);
        Assert.IsType<HUDConfirmState>(rig.Fsm.CurrentState);
        Assert.True(rig.Builder.IsBuildingRoad);
        Assert.False(rig.Popups.SuppressQueue);
    }

    [Fact]
    public void The_info_popup_fits_its_picture_and_centres_a_body_without_one()
    {
        using var rig = new PopupRig();
        // Twice as wide as high, so the fitted size shows whether the proportions are kept.
        var texture = new Texture2D(100, 50);
        Sprite wide = Sprite.FromTexture(texture);
        // Counts the callbacks run on closing. Three of the four infos below carry one, yet the
        // total must be 1: replacing an info does not run the callback it had, and the close runs
        // only the latest.
        int closed = 0;
        rig.Popups.RequestFirstPopup<InfoSpritePopupState>(p => p.UpdateInfo(null, wide, "Title", "Body", () => closed++));
        InfoSpritePopupState popup = Assert.IsType<InfoSpritePopupState>(rig.Fsm.CurrentState);
        var view = (InfoSpritePopupView)popup.View!;

        Assert.True(view.frontIconSprite!.SceneObject.ActiveSelf);
        // Scaled by 2.2, so the longer side goes from 100 to 220 and the shorter from 50 to 110.
        Assert.Equal((220, 110), (view.frontIconSprite.Width, view.frontIconSprite.Height));
        Assert.False(view.atlasSprite!.SceneObject.ActiveSelf);
        Assert.Equal(Pivot.Left, view.bodyLabel!.Pivot);
        Assert.True(view.titleLabel!.SceneObject.ActiveSelf);

        popup.UpdateInfo("reward_speedups", null, "Title", "Body", null);
        Assert.True(view.atlasSprite.SceneObject.ActiveSelf);
        // The atlas picture's own size is not fixed by this test, so the rule is checked instead:
        // the longer side is exactly 220 and the other no more than that.
        Assert.True(Math.Max(view.atlasSprite.Width, view.atlasSprite.Height) == 220 && view.atlasSprite.Width <= 220 && view.atlasSprite.Height <= 220);

        // Two cases in one call: an unknown key logs an error and hides the picture, and an empty
        // title hides the title label.
        popup.UpdateInfo("no_such_picture", null, string.Empty, "Body", () => closed++);
        Assert.Contains(rig.Log.Of(LogType.Error), e => e.Contains("Could not find a sprite with key \"no_such_picture\"", StringComparison.Ordinal));
        Assert.False(view.atlasSprite.SceneObject.ActiveSelf);
        Assert.False(view.titleLabel.SceneObject.ActiveSelf);

        // With neither a key nor a sprite there is no picture to stand beside, so the body moves
        // from the left pivot to the centre.
        popup.UpdateInfo(null, null, string.Empty, "Body", () => closed++);
        Assert.Equal(Pivot.Center, view.bodyLabel.Pivot);
        Assert.False(view.frontIconSprite.SceneObject.ActiveSelf);

        view.OnCloseClicked();
        rig.Step(20);
        Assert.IsType<HUDState>(rig.Fsm.CurrentState);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_level_shows_its_new_buildings_from_the_catalogue_and_at_most_ten_of_them()
    {
        using var rig = new Shell.Flows.FlowRig();
        List<DUNBuilding> all = DUNGameStats.Instance!.AllBuildings;
        Assert.NotEmpty(all);
        // A level taken from a building in the catalogue, so the expected list below holds at
        // least that building.
        int level = all[0].unlockLevels[^1];
        // Keeps the catalogue's order, which the comparison with UnlockedBuildings checks too.
        List<DUNBuilding> expected = [.. all.Where(b => b.unlockLevels.Contains(level))];

        rig.Popups.RequestFirstPopup<LevelUpPopupState>(p => p.UpdateElements(level, new Currencies("Cash", 100m)));
        LevelUpPopupState popup = Assert.IsType<LevelUpPopupState>(rig.Fsm.CurrentState);
        Assert.Equal(expected, popup.UnlockedBuildings);
        var view = (LevelUpPopupView)popup.View!;
        // The view holds a fixed ten icons and switches off the spare ones, so the shown buildings
        // are counted by active objects and not by the list's length. The next count matches only
        // while the level unlocks no more than ten.
        Assert.Equal(LevelUpPopupView.MaxBuildingsInPopup, view.buildingsList.Count);
        Assert.Equal(expected.Count, view.buildingsList.Count(b => b.SceneObject.ActiveSelf));
        Assert.True(view._bottomPane!.ActiveSelf);

        // Ten plus two gives 12 entries: ten icons are shown, and the warning names both numbers.
        List<DUNBuilding> many = [.. Enumerable.Repeat(all[0], LevelUpPopupView.MaxBuildingsInPopup + 2)];
        view.SetBuildingIcons(many, level);
        Assert.Equal(LevelUpPopupView.MaxBuildingsInPopup, view.buildingsList.Count(b => b.SceneObject.ActiveSelf));
        Assert.Contains(rig.Log.Of(LogType.Warning), e => e == "Levelup popup unable to display 12 buildings, maximum is 10");
    }
}
