/*
 * Lines up the steps of a new player's first session, from the terms form to the quit.
 * FirstSession sets the order, and each part relies on what earlier ones left behind: the tutorial
 * places the house and shop that later earn and are upgraded. The methods only add steps; the
 * delegates they pass read the game when their step runs, so values noted in one step reach later
 * ones through captured locals. Each part waits for the state it needs, taps, then checks the
 * outcome in the game's own values. Limits such as 30 * 30 count frames.
 */
using Device.Ads;
using Stage;
using VARNEEngine;

namespace DUN;

public sealed partial class PlayThroughScene
{
    /// <summary>A new player's first session, from the terms to the quit.</summary>
    void FirstSession()
    {
        // The button is looked up by name under the dialog on each call, and null means that it is
        // not there yet. The tap repeats the lookup instead of reusing the object that the wait
        // found.
        AddUntilStep("the terms form asks the new player", () => GamePlayer.Named(TermsConsentDialog.Shown, "button_green") != null, 30 * 30);
        AddTap("tap Accept", () => GamePlayer.Named(TermsConsentDialog.Shown, "button_green"));
        AddUntilStep("the ad consent form asks next", () => GamePlayer.Named(SceneObject.Find(WindowAdConsentForm.ObjectName), WindowAdConsentForm.ConsentButtonName) != null, 30 * 30);
        AddTap("tap Consent", () => GamePlayer.Named(SceneObject.Find(WindowAdConsentForm.ObjectName), WindowAdConsentForm.ConsentButtonName));
        // Consent is read from the manager, so the session goes on only when the answer has been
        // taken in, not merely when the form has been tapped.
        AddUntilStep("the player has consented", () => AdConsentManager.HasConsent, 10 * 30);
        OpenTheGame();
        // OpenTheGame has already waited for a game to exist. Level must be exactly 1, while cash
        // and gold need only be above zero, so a change to the starting amounts does not break the
        // check.
        AddAssert("a new game: level 1 with the starting cash and gold", () =>
            GamePlayer.Game is { Level: 1 } game && game.Balance.GetValue(DUNGameState.CashCurrency) > 0 && game.Balance.GetValue(DUNGameState.GoldCurrency) > 0);
        OpenTheMainIsland();
        // Each part must hold at the same moment: the manager reports its scenery placed, more
        // than 100 pieces exist, at least one animal lives and the clouds are found.
        AddUntilStep("the island is alive: scenery on the land for sale, a herd, drifting clouds", () =>
            SceneObject.FindObjectOfType<DUNSceneryManager>() is { InitialSceneryPlaced: true }
            && SceneObject.FindObjectsOfType<DUNScenery>().Length > 100
            && SceneObject.FindObjectOfType<DUNAnimalManager>() is { Animals.Count: > 0 }
            && SceneObject.FindObjectOfType<DriftingClouds>() != null, 10 * 30);
        // This must come before the tutorial, because the offer of extra content is the first
        // popup on the island and would stand in the way of the first hint.
        DownloadTheExtraContent();
        Tutorial();
        FirstQuestsAndLevelUp();
        BuildAndEarn();
        LandAndUpgrade();
        Online();
        // Quitting comes last because the record it saves must include everything the session
        // built, earned and bought.
        Quit();
    }

    /// <summary>A block of land bought at its for-sale sign, and the house upgraded from its menu.</summary>
    void LandAndUpgrade()
    {
        // These locals are filled by the steps below when they run, not while this method adds
        // them. The cash is noted twice, once for each purchase.
        decimal cash = 0;
        int bought = 0;
        GridTile? sign = null;
        AddStep("note the cash and the land", () => (cash, bought) = (GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency), BoughtBlocks()));
        // The chosen sign is kept in the captured local, so that the wait after the purchase can
        // test this same tile. With no suitable sign in view the target is null.
        AddTap("tap a for-sale sign in view", () =>
        {
            // The blocks on the way to the pier are bought later, on the way there.
            sign = GamePlayer.SignsInView().FirstOrDefault(s => !OnTheWayToThePier(s));
            return sign == null ? null : GamePlayer.FootprintScreenPoint(sign, sign.Index);
        });
        AddUntilStep("the land's popup offers it", () => GamePlayer.Current is BuyExpansionPopupState);
        // The popup's animation time plus 0.3 seconds lets it come to rest before a button is
        // tapped. The other popups of the session are given the same kind of pause.
        AddWaitSeconds("look at the price", PopupAnimation.Duration + 0.3);
        AddTap("buy it with cash", () => GamePlayer.PopupButton("cash"));
        // The count must rise by exactly one: with 3 blocks noted, only 4 passes. Lower cash
        // proves the payment, and the noted sign must either be gone or no longer have the Created
        // status.
        AddUntilStep("the block is bought and paid for, and its sign is gone", () =>
            BoughtBlocks() == bought + 1 && GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency) < cash
            // A removed sign compares equal to null.
            && (sign == null || sign.CurrentStatus != DUNEnums.Status.Created), 5 * 30);
        AddAssert("every block that can be bought next has exactly one sign", OneSignPerBuyableBlock);
        // A level-up brought by the purchase would lie over the island and take the tap meant for
        // the house, so it is closed first.
        CloseLevelUps();

        AddTap("tap the house", () => TheHouse?.tile is { } t ? GamePlayer.FootprintScreenPoint(t, t.Index) : null);
        AddUntilStep("its menu opens", () => VadoZeZadeZidudUvudeve.Instance is { IsUnemiMenuOpen: true });
        AddWaitSeconds("look at the menu", 0.5);
        AddTap("tap upgrade", () => GamePlayer.MenuOption("option_upgrade"));
        AddUntilStep("the upgrade's popup shows its price and time", () => GamePlayer.Current is BuildingPopupState { Content: DUNEnums.BuildingPopupContent.Upgrade });
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        // The cash is noted afresh because the land has already lowered it. Against the older
        // figure, the check below would pass even if the upgrade cost nothing.
        AddStep("note the cash", () => cash = GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency));
        AddTap("tap Upgrade", () => GamePlayer.PopupButton("buy button"));
        AddUntilStep("the house upgrades, paid for", () => TheHouse is UpgradableBuilding { IsUpgrading: true } && GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency) < cash, 5 * 30);
        // The clock jumps past the end of the upgrade instead of waiting it out: an upgrade of 300
        // seconds moves it by 360. The cast holds because the step before waited for an
        // UpgradableBuilding that is upgrading.
        AddStep("the player comes back after the upgrade's time", () => GamePlayer.Clock!.Advance(TimeSpan.FromSeconds(((UpgradableBuilding)TheHouse!).UpgradeTime + 60)));
        // Both halves matter: the upgrade must have ended, and it must have raised the level to 1.
        AddUntilStep("the house stands at level 1", () => TheHouse is UpgradableBuilding { IsUpgrading: false, currentLevel: 1 }, 10 * 30);
        CloseLevelUps();
    }

    /// <summary>
    /// The result is -1 while no DUNExpansions exists, which keeps missing land apart from land
    /// with 0 blocks bought.
    /// </summary>
    static int BoughtBlocks() => SceneObject.FindObjectOfType<DUNExpansions>()?.AllBlocks.Count(b => b.Unlocked) ?? -1;

    /// <summary>Each block that can be bought next shows one sign, and no sign stands on bought land.</summary>
    static bool OneSignPerBuyableBlock()
    {
        // Without the land or the grid nothing can be compared, so the check fails rather than
        // passing on an empty list.
        if (SceneObject.FindObjectOfType<DUNExpansions>() is not { } land || GamePlayer.Grid is not { } grid)
            return false;
        // Signs are recognised by the start of their object's name, so a name with something after
        // the template's still counts. Removed tiles compare equal to null and are left out before
        // their name is read.
        GridTile[] signs = [.. grid.Tiles.Where(t => t != null && t.SceneObject.Name.StartsWith(BuySignTemplate.Name, StringComparison.Ordinal))];
        foreach (DUNExpansions.ExpansionBlock block in land.AllBlocks)
        {
            // The far edges are excluded, so neighbouring blocks never share a sign: a block with
            // origin 10 and size 5 covers 10 to 14, and a sign at 15 belongs to the next.
            int on = signs.Count(t => t.Index.u >= block.Origin.u && t.Index.u < block.Origin.u + block.Size.u && t.Index.v >= block.Origin.v && t.Index.v < block.Origin.v + block.Size.v);
            // One sign is expected on a block that can be unlocked and is not yet, none on any
            // other. Two signs on one block fail as surely as a missing one or one left on bought
            // land.
            if (on != (block.CanUnlock && !block.Unlocked ? 1 : 0))
                return false;
        }
        return true;
    }

    /// <summary>A decoration and a community building from the build menu, then an hour away, and the shop's profit collected.</summary>
    void BuildAndEarn()
    {
        BuildFromMenu(DUNEnums.ShopType.shop_decorations, "flower_bed");
        // The name is matched by its beginning only, and the building's state is not asked.
        AddUntilStep("the flower bed stands", () => GamePlayer.Placed<DUNBuilding>().Any(b => b.SceneObject.Name.StartsWith("flower_bed", StringComparison.Ordinal)), 5 * 30);
        BuildFromMenu(DUNEnums.ShopType.shop_community, "town_hall");
        AddUntilStep("the town hall goes up", () => GamePlayer.Placed<DUNBuilding>().Any(b => b.SceneObject.Name.StartsWith("town_hall", StringComparison.Ordinal)), 5 * 30);

        int collected = 0;
        decimal cash = 0;
        AddStep("an hour passes", () => GamePlayer.Clock!.Advance(TimeSpan.FromHours(1)));
        // All is also true for an empty list, so this wait relies on the earlier steps having
        // placed the house, the shop and the town hall. Other buildings, such as the flower bed,
        // are not waited for.
        AddUntilStep("the house, the shop and the town hall have finished", () =>
            GamePlayer.Placed<DUNBuilding>().Where(b => b is DUNResidentialBuilding or DUNCommercialBuilding || b.SceneObject.Name.StartsWith("town_hall", StringComparison.Ordinal))
                .All(b => b.state != DUNEnums.BuildingState.Constructing), 30 * 30);
        AddUntilStep("the shop, staffed by the house's people, shows its profit", () => ProfitIcon() != null, 60 * 30);
        // Noted only once the profit shows and just before the tap, so that the hour's other
        // changes do not count as the result of collecting.
        AddStep("note the cash and the collections", () => (cash, collected) = (GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency), DUNGameStats.Instance!.TimesCollected));
        AddTap("tap the profit", ProfitIcon);
        // More cash shows the payment, and the count going up by exactly one shows that the tap
        // was counted once.
        AddUntilStep("the profit is paid and counted for the quests", () =>
            GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency) > cash && DUNGameStats.Instance!.TimesCollected == collected + 1, 5 * 30);
    }

    /// <summary>The XP of a building or a claim may raise the level: the player closes each level-up and is back on the HUD.</summary>
    void CloseLevelUps()
    {
        // Without this pause the next condition could hold before a level-up had appeared, and the
        // popup would then cover the steps that follow.
        AddWaitSeconds("let a level-up come, if one does", PopupAnimation.Duration + 0.2);
        // The condition already holds when no level-up came, so this can follow any purchase.
        // Several in a row are closed one after another.
        AddTapsUntil("close each level-up", () => GamePlayer.PopupButton("close"), () => GamePlayer.Current is not LevelUpPopupState);
        AddUntilStep("back on the HUD", () => GamePlayer.OnHud, 5 * 30);
    }

    /// <summary>Where the shop's profit sign is on the screen, while it shows.</summary>
    static System.Numerics.Vector2? ProfitIcon()
    {
        foreach (DUNCommercialBuilding shop in GamePlayer.Placed<DUNCommercialBuilding>())
        {
            // The icon must carry the Profit key, be active and have its cash picture visible. The
            // first shop that meets all three gives the point to tap; null means that none does,
            // which is what the waiting step tests.
            if (shop.SceneObject.GetComponent<GridTileIcon>() is { currentIconInfo.Key: "Profit", Icon: { } icon } && icon.ActiveInHierarchy
                && icon.GetComponentInChildren<CashProfitIcon>() is { IconVisible: true })
                return GamePlayer.WorldScreenPoint(icon.Transform.Position);
        }
        return null;
    }

    /// <summary>A building picked from its tab of the build menu, placed on free land and paid for.</summary>
    void BuildFromMenu(DUNEnums.ShopType tab, string building)
    {
        AddTap("tap the build button", () => GamePlayer.HudButton(DUNTutorialButton.ShopButton));
        AddUntilStep("the build menu is open", () => GamePlayer.Current is ShopItemsPopupState);
        AddWaitSeconds("let the menu come in", PopupAnimation.Duration + 0.3);
        // The button's name is built from the enum value's own name, so shop_decorations is looked
        // up as "tab shop_decorations". Renaming either one breaks the lookup.
        AddTap("tap the " + tab + " tab", () => GamePlayer.PopupButton("tab " + tab));
        AddWaitStep("let the list lay out", 5);
        AddTap("pick " + building, () => GamePlayer.ShopEntry(building));
        AddUntilStep("its preview is open", () => GamePlayer.Current is BuildingPopupState { Content: DUNEnums.BuildingPopupContent.Preview });
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddTap("tap Build", () => GamePlayer.PopupButton("buy button"));
        Place(building);
    }

    /// <summary>The first quests claimed from the quest list; their XP brings the first level-up and the day's login reward.</summary>
    void FirstQuestsAndLevelUp()
    {
        Currencies before = new();
        QuestItem? claimed = null;
        Engine.DependencyTree.Dependency? level = null;
        // An active badge is not enough: it must also read something other than "0".
        AddUntilStep("the quest badge counts what can be claimed", () => GamePlayer.Hud?.rewardBadgeLabel is { } badge && badge.SceneObject.ActiveInHierarchy && badge.Text != "0", 10 * 30);
        AddTap("open the quest list", () => GamePlayer.HudButtonNamed("quests"));
        AddUntilStep("the quest list is open", () => GamePlayer.Current is QuestListPopupState);
        AddWaitSeconds("let it come in", PopupAnimation.Duration);
        AddTap("choose the quests tab", () => GamePlayer.PopupButton("regular tab"));
        // Claimable is asked anew in each round, so the same quest may be claimed again at its
        // next level, if that is ready.
        for (int i = 0; i < 3; i++)
        {
            AddUntilStep("a quest's level waits to be claimed", () => Claimable() != null);
            AddStep("note the balance", () => before = new Currencies(GamePlayer.Game!.Balance));
            AddTap("claim it", () =>
            {
                // The level is kept apart from its quest because claiming moves the quest to
                // another level. The check below needs the old one, for its reward and to see that
                // the quest moved on.
                claimed = Claimable();
                level = claimed?.Level;
                return GamePlayer.ScreenPoint(claimed?.ClaimRewardButton?.SceneObject.GetComponent<Stage.Widgets.Widget>());
            });
            // The gain must be at least the reward, so cash from elsewhere does no harm: with 500
            // before and a reward of 100, 600 or more passes.
            AddAssert("its reward was paid and the quest moved on", () =>
                level is { RewardClaimed: true } l && claimed != null && claimed.Level != l
                && GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency) - before.GetValue(DUNGameState.CashCurrency) >= l.Reward.GetValue(DUNGameState.CashCurrency));
        }
        AddTap("close the quest list", () => GamePlayer.PopupButton("close"));
        AddUntilStep("the quests' XP raised the level and its popup came", () => GamePlayer.Current is LevelUpPopupState, 5 * 30);
        // Claims may bring more XP than one level needs, so a level above 2 is accepted too.
        AddAssert("the game is at level 2", () => GamePlayer.Game!.Level >= 2);
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddTap("close the level-up", () => GamePlayer.PopupButton("close"));

        AddUntilStep("the day's login reward is offered", () => GamePlayer.Current is DailyRewardPopupState, 10 * 30);
        AddWaitSeconds("look at the streak", PopupAnimation.Duration + 0.5);
        AddStep("note the balance", () => before = new Currencies(GamePlayer.Game!.Balance));
        AddTap("tap Collect", () => GamePlayer.PopupButton("collect"));
        AddUntilStep("the reward counts into the balance and the popup closes", () => GamePlayer.OnHud && DailyRewardsManager.Instance!.HasCollected, 10 * 30);
        AddAssert("the day's reward was paid", () =>
        {
            DailyRewardsManager rewards = DailyRewardsManager.Instance!;
            DailyReward reward = rewards.CurrentStreak!.GetDailyReward(rewards.DayIndex);
            // A reward in LevelUpCurrency is looked for in the XP balance; other rewards are
            // looked for under their own currency. Only a rise is checked, not its amount.
            string currency = reward.Currency == DailyReward.LevelUpCurrency ? DUNGameState.XPCurrency : reward.Currency;
            return GamePlayer.Game!.Balance.GetValue(currency) > before.GetValue(currency);
        });
    }

    /// <summary>
    /// Gives the first shown quest that can be claimed, or null when there is none or the quest
    /// list's view does not exist.
    /// </summary>
    static QuestItem? Claimable() =>
        GamePlayer.Fsm?.GetState<QuestListPopupState>()?.QuestView?.Items.FirstOrDefault(i => i.SceneObject.ActiveInHierarchy && i.ClaimEnabled);

    /// <summary>The tutorial, each hint read and closed, each step done at the button its arrow points at.</summary>
    void Tutorial()
    {
        AddAssert("the tutorial starts at its beginning", () => DUNTutorialManager.Instance!.state <= DUNTutorialState.Welcome);
        Hint("tutorial_start", null);
        Hint("tutorial_build_house", DUNTutorialButton.ShopButton);
        AddTap("tap the build button the arrow points at", () => GamePlayer.HudButton(DUNTutorialButton.ShopButton));
        // The tap on the arrow's button has opened the menu, so Pick starts by checking that it
        // stands on the residential tab.
        Pick(DUNEnums.ShopType.shop_residential, House);
        Place(House);
        // The house must be seen while still under construction, with the tutorial's own building
        // time.
        AddUntilStep("the house goes up in the tutorial's time", () => GamePlayer.Placed<DUNResidentialBuilding>().Any(b => b.state == DUNEnums.BuildingState.Constructing && b.constructionTime == DUNTutorialManager.TutorialConstructionTime), 5 * 30);

        Hint("tutorial_build_road", DUNTutorialButton.RoadButton, 30 * 30);
        AddTap("tap the road button the arrow points at", () => GamePlayer.HudButton(DUNTutorialButton.RoadButton));
        AddUntilStep("the road choice is open", () => GamePlayer.Current is RoadSelectionPopupState);
        AddWaitSeconds("let the choice come in", PopupAnimation.Duration);
        AddTap("pick the road", () => GamePlayer.PopupButton(RoadTemplates.Road));
        AddUntilStep("the confirm bar is up for a road", () => GamePlayer.Current is HUDConfirmState && GamePlayer.Builder?.IsBuildingRoad == true);
        // The ends are worked out when the drag runs, since the house's place is known only then.
        // For a house at (10, 10) the road goes from (7, 11) to (12, 11), six cells.
        AddDrag("drag a road along the house's front", () => GamePlayer.CellScreenPoint(RoadStart()), () => GamePlayer.CellScreenPoint(RoadEnd()), 20);
        AddTap("tap OK", GamePlayer.ConfirmOk);
        AddUntilStep("the road reaches the house", () => GamePlayer.OnHud && GamePlayer.Placed<DUNResidentialBuilding>().Any(b => b.CheckForRoad()), 5 * 30);

        Hint("tutorial_build_commercial", DUNTutorialButton.ShopButton, 30 * 30);
        AddTap("tap the build button", () => GamePlayer.HudButton(DUNTutorialButton.ShopButton));
        Pick(DUNEnums.ShopType.shop_commercial, Shop);
        Place(Shop, byRoad: true);
        // Unlike for the house, only the building time is compared, so a shop that has already
        // finished passes too.
        AddUntilStep("the shop goes up in the tutorial's time", () => GamePlayer.Placed<DUNCommercialBuilding>().Any(b => b.constructionTime == DUNTutorialManager.TutorialConstructionTime), 5 * 30);

        Hint("tutorial_city_advisor", DUNTutorialButton.AdvisorButton, 30 * 30);
        AddTap("tap the advisor button", () => GamePlayer.HudButton(DUNTutorialButton.AdvisorButton));
        // Other messages use GenericPopupState as well, so the advisor must also hold an advised
        // building.
        AddUntilStep("the advisor suggests a building", () => GamePlayer.Current is GenericPopupState { Closed: false } && DUNCityAdvisor.InstanceIfAvailable?.Advice?.advicedBuilding != null);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTap("close the advice", () => GamePlayer.PopupButton("close"));
        AddUntilStep("back on the HUD", () => GamePlayer.OnHud);

        Hint("tutorial_social", DUNTutorialButton.SocialButton, 30 * 30);
        AddTap("tap the friends button", () => GamePlayer.HudButton(DUNTutorialButton.SocialButton));
        AddUntilStep("the account menu is open", () => GamePlayer.Current is VelmoMenuPopupState);
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddTap("close it", () => GamePlayer.PopupButton("close"));
        AddUntilStep("back on the HUD", () => GamePlayer.OnHud);

        Hint("tutorial_complete", null, 30 * 30);
        // Comparing with true lets a missing HUD or button count as gone, as well as one that is
        // switched off.
        AddUntilStep("the tutorial is finished and its quit button gone", () => DUNTutorialManager.Instance!.IsFinished && GamePlayer.Hud?.QuitTutorialButton?.ActiveSelf != true, 5 * 30);
    }

    /// <summary>
    /// These names serve both to find the entry in the shop and, in Place, to recognise the tile
    /// being placed by the start of its name.
    /// </summary>
    const string House = "small_house";
    const string Shop = "lemonade_stand";

    /// <summary>The house placed in the tutorial, once it stands.</summary>
    static DUNBuilding? TheHouse => GamePlayer.Placed<DUNResidentialBuilding>().FirstOrDefault();

    // The road runs along the cells in front of the house, from one side of it to the other.
    static GridIndex RoadStart() => TheHouse is { } house ? new GridIndex(house.tile!.Index.u - 3, house.tile.Index.v + 1) : default;

    /// <summary>
    /// Falls back to the default index when no house stands, as RoadStart does.
    /// </summary>
    static GridIndex RoadEnd() => TheHouse is { } house ? new GridIndex(house.tile!.Index.u + 2, house.tile.Index.v + 1) : default;

    /// <summary>The build menu opens on the tab the step asks for; the building's preview offers Build.</summary>
    void Pick(DUNEnums.ShopType tab, string building)
    {
        // The menu must already have been opened by the caller. The tab is compared before
        // anything is tapped, because the tap below would hide a menu that opened on the wrong
        // one.
        AddUntilStep("the build menu is open on the " + tab + " tab", () => GamePlayer.Current is ShopItemsPopupState { LastShopType: var shown } && shown == tab);
        AddWaitSeconds("let the menu come in", PopupAnimation.Duration + 0.3);
        AddTap("tap the tab, as a player looking would", () => GamePlayer.PopupButton("tab " + tab));
        AddWaitStep("let the list lay out", 5);
        AddTap("pick " + building, () => GamePlayer.ShopEntry(building));
        AddUntilStep("its preview is open", () => GamePlayer.Current is BuildingPopupState { Content: DUNEnums.BuildingPopupContent.Preview });
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddTap("tap Build", () => GamePlayer.PopupButton("buy button"));
    }

    /// <summary>The building's preview is dragged to free land and confirmed, and the price is paid.</summary>
    void Place(string building, bool byRoad = false)
    {
        decimal cashBefore = 0;
        GridIndex? target = null;
        AddUntilStep("the confirm bar is up with the " + building + " to place", () => GamePlayer.Current is HUDConfirmState && GamePlayer.Placing?.SceneObject.Name.StartsWith(building, StringComparison.Ordinal) == true);
        AddWaitSeconds("let the view settle", 0.5);
        // Cash and target are taken in one step before the drag, while the building is still
        // unpaid. The target is kept so that the drag and the check after it mean the same cell.
        AddStep("note the cash and pick free land in view", () =>
        {
            cashBefore = GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency);
            target = GamePlayer.FreeCellForPlacing(byRoad: byRoad);
        });
        // The drag runs from where the tile is now to where its footprint would lie at the target,
        // and has no end point if either is missing.
        AddDrag("drag the " + building + " there", GamePlayer.PlacingScreenPoint, () => GamePlayer.Placing is { } tile && target is { } at ? GamePlayer.FootprintScreenPoint(tile, at) : null, 15);
        // Checked before OK is tapped, so a drag that ended on the wrong cell is told apart from a
        // building that was refused.
        AddAssert("it follows the finger to free land", () => GamePlayer.Placing?.Index == target && GamePlayer.Builder!.CanBuild());
        AddTap("tap OK", GamePlayer.ConfirmOk);
        AddUntilStep("it is built and paid for", () => GamePlayer.Current is not HUDConfirmState && GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency) < cashBefore, 5 * 30);
        // Paying for a building may bring XP, so each placement ends by clearing level-ups and
        // leaves the HUD free for the caller's next step.
        CloseLevelUps();
    }

    /// <summary>The player closes the game: what it shows is noted for the next start, and the game quits as its window's close button makes it.</summary>
    void Quit()
    {
        // The record is read off the running game, so it must be saved before the game is closed.
        AddStep("note what the game shows", PlayThroughRecord.Save);
        // The level is written only when a game exists, so its key shows that the record was not
        // taken from an empty state.
        AddAssert("the record holds the game's values", () => PlayThroughRecord.Saved().ContainsKey("level"));
        AddStep("close the game", () => Host.Current?.Quit());
    }

    /// <summary>The loading screen's Play, then the world map.</summary>
    void OpenTheGame()
    {
        AddUntilStep("the loading screen offers Play", () => GamePlayer.ButtonReadingKey("play") != null, 60 * 30);
        AddTap("tap Play", () => GamePlayer.ButtonReadingKey("play"));
        // The game is waited for along with the map's button, because the steps that follow read
        // its level and balances.
        AddUntilStep("the world map shows the main island", () => GamePlayer.MapButton(Island.MainIsland) != null && GamePlayer.Game != null, 30 * 30);
    }

    void OpenTheMainIsland()
    {
        AddWaitSeconds("let the map settle", 1);
        AddTap("tap the main island", () => GamePlayer.MapButton(Island.MainIsland));
        // The island may exist while the map still covers it, so the map must be hidden too.
        AddUntilStep("the main island opens under the HUD", () => GamePlayer.Island != null && WorldMapController.InstanceIfAvailable is { IsWorldMapVisible: false }, 30 * 30);
    }

    /// <summary>A tutorial hint opens, is read and closed with its button; the arrow then stands above the button the step needs.</summary>
    void Hint(string key, DUNTutorialButton? arrow, int maxFrames = 20 * 30)
    {
        // The open message is compared with the localized text, so the hint is recognised in
        // whatever language the game runs. The frame limit applies to this wait alone.
        AddUntilStep("the hint \"" + key + "\" opens", () => GamePlayer.OpenMessage == Localization.GetText(key), maxFrames);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTap("tap Continue", () => GamePlayer.PopupButton("green"));
        AddUntilStep("back on the HUD", () => GamePlayer.OnHud);
        // A hint without a button, such as the first and the last, passes null and adds no arrow
        // check. Otherwise the check comes after the hint has closed.
        if (arrow is { } button)
            AddAssert("the arrow points at the " + button + " and covers no other button", () => GamePlayer.ArrowPointsAt(button));
    }
}
