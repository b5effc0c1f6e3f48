/*
 * Creates the widgets of the building popup in code and hands the ones that change later to the
 * view. Build asks PopupFrame for the state, view and window, adds pictures, rows and buttons at
 * fixed places, and returns the state. The texts, icons and row places set here are only a start:
 * SetBuildingAndContent on the state makes the view's UpdateInfo fill in the building's own.
 * Clicks run the other way, from the buttons to the view's handlers and on to UpgradeBuilding in
 * the state.
 */
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the building popup: pictures and size on the left, name, subtitle, rows and notes on the right, the buttons under them.</summary>
public static class BuildingPopupBuilder
{
    /// <summary>
    /// Positions count from the window's middle with y upwards, so x runs from -450 to 450 and y
    /// from -290 to 290.
    /// </summary>
    const int Width = 900, Height = 580;

    /// <summary>
    /// A property without an entry here gets no widgets, and SetBuildingProperties skips it
    /// silently. Text is left out because its value goes to the notes label. The order here sets
    /// only the starting places; on screen the rows follow the building's ShownProperties.
    /// </summary>
    static readonly (DUNEnums.BuildingProperty Property, string Icon, string Key)[] Rows =
    [
        (DUNEnums.BuildingProperty.People, "population", "building_people"),
        (DUNEnums.BuildingProperty.Employees, "jobs", "building_employees"),
        (DUNEnums.BuildingProperty.Profit, "cash_small", "building_profit"),
        (DUNEnums.BuildingProperty.ProfitXp, "xp_small", "building_profit_xp"),
        (DUNEnums.BuildingProperty.TimeUntilProfit, "icon_clock", "building_time_until_profit"),
        (DUNEnums.BuildingProperty.Happiness, "happiness", "building_happiness"),
        (DUNEnums.BuildingProperty.ConstructionXp, "xp_small", "building_construction_xp"),
    ];

    public static BuildingPopupState Build(FiniteStateMachine fsm, UIRoot root)
    {
        var frame = PopupFrame<BuildingPopupState, BuildingPopupView>.Build(fsm, root, Width, Height, "building_info_title");
        BuildingPopupView view = frame.View;
        Transform w = frame.Window;
        // The view multiplies its button offsets by this width: 0.225 of 900 puts the two buttons
        // 202.5 either side of the middle.
        view._windowWidth = Width;
        view.titleLabel = frame.Title;
        // Gives a picture column centred at x = -280 and a top line at y = 220, from which the
        // subtitle and rows are measured down.
        float pictureX = -(Width / 2) + 170, top = (Height / 2) - 70;
        PopupKit.Sliced("picture well", w, "panel_inner", pictureX, 40, 300, 300, 1);
        // Both pictures share one centre, and their depths keep the front picture over the back
        // one. SetupBuildingSprites later receives the two together.
        view.buildingBackSprite = PopupKit.Add<EngineSpriteWidget>("back picture", w, pictureX, 50, s => s.Depth = 2);
        view.buildingSprite = PopupKit.Add<EngineSpriteWidget>("front picture", w, pictureX, 50, s => s.Depth = 3);
        view.buildingSizeLabel = PopupKit.Text("size", w, pictureX, -90, UITheme.SmallSize, UITheme.TextMutedColor, 200, 30, 4, bold: true);

        float textX = 150;
        view.subtitleLabel = PopupKit.Text("subtitle", w, textX, top - 10, UITheme.SmallSize, UITheme.TextColor, 520, 40, 3);
        // The preview's subtitle carries [i] and [b] tags, which would have to be read as
        // formatting here.
        view.subtitleLabel.Markup = true;
        float rowY = top - 56;
        // The view restacks the shown rows from this y (164) in steps of its own rowStep. That
        // field is 44 like the step in the loop below, so change both together.
        view.rowTop = rowY;
        foreach ((DUNEnums.BuildingProperty property, string icon, string key) in Rows)
        {
            SpriteWidget row = PopupKit.Sliced("row " + property, w, "panel_card", textX, rowY, 520, 40, 2);
            PopupKit.Sprite("icon", row.Transform, icon, -236, 0, 30, 30, 4);
            PopupFrame<BuildingPopupState, BuildingPopupView>.KeyText("name", row.Transform, key, -100, 0, UITheme.SmallSize, UITheme.TextMutedColor, 220, 32, 4);
            Label value = PopupKit.Text("value", row.Transform, 90, 0, UITheme.SmallSize, UITheme.TextColor, 160, 32, 4, bold: true);
            Label bonus = PopupKit.Text("bonus", row.Transform, 210, 0, UITheme.SmallSize, UITheme.GreenColor, 80, 32, 4, bold: true);
            // The view finds a row only through this entry: it switches the row object on or off
            // and writes the two labels.
            view.rows[property] = (row.SceneObject, value, bonus);
            rowY -= 44;
        }
        // Seven rows bring rowY from 164 down to -144, so the notes stand at -154 and stay there
        // however few rows show. An eighth row would push them to -198, close to the buttons at
        // -220.
        view.infoTextLabel = PopupKit.Text("notes", w, textX, rowY - 10, UITheme.SmallSize, UITheme.RedColor, 520, 60, 3);

        float buttonsY = -(Height / 2) + 70;
        // The view hides and moves this anchor, not the button, so whatever must travel with the
        // button, such as the time label, has to hang under it.
        view.upgradeButtonAnchor = PopupKit.Node("buy", w, 0, buttonsY);
        view.upgradeButton = PopupKit.Button("buy button", view.upgradeButtonAnchor.Transform, "green", 0, 0, 260, 6, view.OnUpgradeClicked);
        // The button's own label is switched off because the currency icon and cost label take its
        // place.
        Label buyText = PopupKit.LabelOf(view.upgradeButton)!;
        buyText.SceneObject.SetActive(false);
        view.upgradeCostCurrencySprite = PopupKit.Sprite("currency", view.upgradeButton.Transform, "cash_small", -70, 6, 34, 34, 8);
        view.upgradeCostLabel = PopupKit.Text("cost", view.upgradeButton.Transform, 20, 6, UITheme.ButtonSize, UITheme.TextLightColor, 150, 50, 8, bold: true, outline: UITheme.DarkOf(UITheme.GreenColor));
        view.timeCostLabel = PopupKit.Text("time", view.upgradeButtonAnchor.Transform, 0, 56, UITheme.SmallSize, UITheme.TextColor, 200, 30, 6, bold: true);

        // Both anchors start at x = 0, on top of each other. SetUpgradeCosts parts them when there
        // is an instant cost and otherwise hides this one.
        view.instantButtonAnchor = PopupKit.Node("instant", w, 0, buttonsY);
        Button instant = PopupKit.Button("instant button", view.instantButtonAnchor.Transform, "yellow", 0, 0, 260, 6, view.OnInstantUpgradeClicked);
        PopupKit.LabelOf(instant)!.SceneObject.SetActive(false);
        // The x of -70 here, and the 20 and width 150 of the cost label, are repeated in the
        // view's ShowInstantCost for a single price, so a change here must be made there too.
        view.instantCurrencySprite = PopupKit.Sprite("currency", instant.Transform, "gold_small", -70, 6, 34, 34, 8);
        view.instantCostLabel = PopupKit.Text("cost", instant.Transform, 20, 6, UITheme.ButtonSize, UITheme.TextLightColor, 150, 50, 8, bold: true, outline: UITheme.DarkOf(UITheme.YellowColor));
        // A building bought for cash and finished at once pays its cash and the speed-up's gold: the gold stands second.
        view.instantGoldSprite = PopupKit.Sprite("speed-up currency", instant.Transform, "gold_small", 52, 6, 30, 30, 8);
        view.instantGoldLabel = PopupKit.Text("speed-up cost", instant.Transform, 96, 6, UITheme.ButtonSize, UITheme.TextLightColor, 52, 50, 8, bold: true, outline: UITheme.DarkOf(UITheme.YellowColor));
        view.instantLabel = PopupFrame<BuildingPopupState, BuildingPopupView>.KeyText("instant text", view.instantButtonAnchor.Transform, "building_instant", 0, 56, UITheme.SmallSize, UITheme.TextColor, 240, 30, 6, bold: true);
        // The warning says the people are unhappy, so it shows the face the HUD shows them with, not the happiness icon of the rows.
        frame.State.needHappinessSprite = DUN.Art.UI.UIAtlas.Get(HUDView.HappinessSprite(0, 1));
        // BuyBuilding shows this picture in its warning when the advice is to build houses.
        frame.State.needHousingSprite = DUN.Art.UI.UIAtlas.Get("population");
        return frame.State;
    }
}
