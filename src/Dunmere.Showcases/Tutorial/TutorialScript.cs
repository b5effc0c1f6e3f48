/*
 * Turns the live interface and the island into things a test can tap or check: buttons and shop
 * entries become screen points, or null while they are not shown, and grid cells become points
 * through the island's camera. Look has to be set before MakeGoalsAndRewards, and Ui and Island
 * before the first update or query. For the looks that open on one moment, OnUpdate brings the
 * game there by counting frames; otherwise the scene's steps drive. Payment checks compare the
 * balance now with the one NoteBalance stored, so that call comes before the claim.
 */
using System.Numerics;
using Engine.DependencyTree;
using Stage;
using Stage.Widgets;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// What the tutorial scene does and reads as a player would: the tutorial and the login rewards it makes
/// for the session, where the buttons and cells are on screen, and the balances it compares.
/// </summary>
public sealed class TutorialScript : Component
{
    public GameUIBuilder? Ui;
    public AssembledIsland? Island;

    Currencies _before = new();
    /// <summary>
    /// Kept apart from the item, because the item shows another level once this one is claimed and
    /// Claimed has to look at the old one.
    /// </summary>
    Dependency? _claimedLevel;
    QuestItem? _claimedItem;

    /// <summary>The moment a scene without steps opens on.</summary>
    public TutorialScene.Look Look;

    int _frames;

    public DUNTutorialManager Tutorial { get; private set; } = null!;

    public DailyRewardsManager Rewards { get; private set; } = null!;

    public DUNGameState State => DUNGameState.Instance!;

    /// <summary>The tutorial and the login rewards, kept in the session so that each run starts a new game's tutorial.</summary>
    public void MakeGoalsAndRewards()
    {
        // The looks' progress is stored under the same keys that Make is given below, and before
        // it runs, so the managers find it when they are activated.
        Dictionary<string, object?> session = Storage.Get(StorageLifecycle.Session)!.Root;
        if (Look is TutorialScene.Look.Hint or TutorialScene.Look.Arrow)
            session[TutorialScene.SceneName + "Tutorial"] = new Dictionary<string, object?> { [DUNTutorialManager.TutorialStateKey] = (int)DUNTutorialState.BuildHouse };
        if (Look is TutorialScene.Look.Quests or TutorialScene.Look.DailyQuests or TutorialScene.Look.DailyReward)
            session[TutorialScene.SceneName + "Tutorial"] = new Dictionary<string, object?> { [DUNTutorialManager.TutorialStateKey] = (int)DUNTutorialState.Finished, [DUNTutorialManager.CranePopupShownKey] = true };
        if (Look == TutorialScene.Look.DailyReward)
        {
            // The second day (index 1) is stored as collected and its end put a day before the
            // midnight value, so the streak moves on and offers the third day.
            session[TutorialScene.SceneName + "DailyRewards"] = new Dictionary<string, object?>
            {
                [DailyRewardsManager.StreakIndexKey] = 0,
                [DailyRewardsManager.DayIndexKey] = 1,
                [DailyRewardsManager.HasCollectedKey] = true,
                [DailyRewardsManager.EndTimeStampTicksKey] = DailyRewardsManager.GetMidnightDateTime().AddDays(-1).Ticks,
            };
        }
        Tutorial = Make<DUNTutorialManager>(TutorialScene.SceneName + "Tutorial", (t, s) => t.serializing = s);
        Rewards = Make<DailyRewardsManager>(TutorialScene.SceneName + "DailyRewards", (r, s) => r._serializing = s);
        // A new town's level is below the rewards' own; the look shows the popup all the same.
        if (Look == TutorialScene.Look.DailyReward)
            Rewards._minimumLevel = 1;
    }

    /// <summary>
    /// The object stays inactive while its parts are added and wired, so the component first
    /// becomes active with its storage key and serializer in place. The wire callback is needed
    /// because the two managers name their serializer field differently.
    /// </summary>
    static T Make<T>(string key, Action<T, Serializing> wire)
        where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        Serializing s = o.AddComponent<Serializing>();
        s.StorageKey = key;
        s.StorageLifecycle = StorageLifecycle.Session;
        T c = o.AddComponent<T>();
        wire(c, s);
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// Steps that test for an exact frame run once; their spacing gives the interface and the
    /// builder frames to act on the previous step.
    /// </summary>
    protected override void OnUpdate()
    {
        if (Look is TutorialScene.Look.None or TutorialScene.Look.Play)
            return;
        _frames++;
        if (_frames == 5)
        {
            ZoomIn();
            Seed();
        }
        switch (Look)
        {
            // Tests for a range of frames, since the hint may open at any time after frame 30;
            // Closed: false keeps a hint that is already closing from being pressed again.
            case TutorialScene.Look.Arrow when Ui!.Fsm.CurrentState is GenericPopupState { Closed: false } hint && _frames > 30:
                hint.GreenButton();
                break;
            case TutorialScene.Look.Quests when _frames == 10:
                Island!.Builder.BuildAt(Island.Template(BuildFlowScene.House)!, BuildFlowScene.Target, false, false);
                Island.Builder.BuildAt(Island.Template(BuildFlowScene.Shop)!, TutorialScene.ShopAt, false, false);
                break;
            // House and Shop find only tiles with status Created, so this comes after the frame
            // that builds them; a building not found is skipped.
            case TutorialScene.Look.Quests when _frames == 20:
                foreach (DUNBuilding? b in new[] { House, Shop })
                    b?.FinishConstruction();
                break;
            case TutorialScene.Look.Quests when _frames == 30:
                Ui!.Hud.OpenRewardsPopup();
                break;
            // Waits two frames after the list was asked for; if its view is still missing, the tab
            // is not chosen and there is no second try.
            case TutorialScene.Look.Quests when _frames == 32:
                Ui!.Fsm.GetState<QuestListPopupState>()?.QuestView?.OnRegularQuestsClicked();
                break;
            case TutorialScene.Look.DailyQuests when _frames == 30:
                Ui!.Hud.OpenRewardsPopup();
                break;
            case TutorialScene.Look.DailyQuests when _frames == 32:
                Ui!.Fsm.GetState<QuestListPopupState>()?.QuestView?.OnDailyQuestsClicked();
                break;
        }
    }

    /// <summary>
    /// Sets the camera 20 units below the target cell, which puts the cell above the middle of the
    /// view; the camera's depth is kept.
    /// </summary>
    public void ZoomIn()
    {
        IsometricGrid grid = Island!.Grid;
        Vector2 origin = grid[BuildFlowScene.Target].origin;
        Vector3 g = grid.Transform.Position;
        Camera camera = Island.Camera;
        camera.OrthographicSize = BuildFlowScript.CloseView;
        camera.Transform.Position = new Vector3(g.X + origin.X, g.Y + origin.Y - 20f, camera.Transform.Position.Z);
    }

    /// <summary>Enough cash for the house, the road and the shop, as a new game's start money would be.</summary>
    public void Seed()
    {
        // Tops up instead of adding a fixed sum: 2,500 earns 7,500 more, while 10,000 or above
        // earns nothing, so repeated calls do not pile up cash.
        decimal cash = State.Balance.GetValue(DUNGameState.CashCurrency);
        if (cash < 10000m)
            State.EarnCurrencies(new Currencies(DUNGameState.CashCurrency, 10000m - cash));
    }

    /// <summary>
    /// Recognises a hint by its text in the current language, so two keys with the same text could
    /// not be told apart.
    /// </summary>
    public bool HintOpen(string key) =>
        Ui!.Fsm.CurrentState is GenericPopupState { Closed: false } g && g.Body == Localization.GetText(key);

    HUDView Hud => (HUDView)Ui!.Hud.View!;

    public bool QuitButtonShown => Hud.QuitTutorialButton?.ActiveSelf == true;

    /// <summary>
    /// The enum's value is the index into the HUD's button array, so the two must keep the same
    /// order.
    /// </summary>
    public Vector2? HudButton(DUNTutorialButton button) => UiPoint(Hud.TutorialButtons[(int)button]);

    public Vector2? HudButtonNamed(string name) => UiPoint(GamePlayer.ShownChild(Hud.Transform, name)?.GetComponent<Widget>());

    /// <summary>
    /// Needs the arrow active, aimed at this button's index, and placed within one unit of its edge
    /// and centre line. Standing above, an arrow bottom at 100.5 over a button top at 100 passes;
    /// at 101 it fails.
    /// </summary>
    public bool ArrowAt(DUNTutorialButton button)
    {
        if (Hud.AttentionArrow is not { } arrow || !arrow.SceneObject.ActiveInHierarchy || Hud.ArrowTarget != (int)button)
            return false;
        // Beside the button on the side it stands on, its tip on the button's edge.
        Rect a = HUDView.WorldRect(arrow), b = HUDView.WorldRect(Hud.TutorialButtons[(int)button]);
        return Hud.ArrowStandsOn switch
        {
            HUDView.ArrowSide.Above => Math.Abs(a.YMin - b.YMax) < 1f && Math.Abs(a.Center.X - b.Center.X) < 1f,
            HUDView.ArrowSide.Below => Math.Abs(a.YMax - b.YMin) < 1f && Math.Abs(a.Center.X - b.Center.X) < 1f,
            HUDView.ArrowSide.Left => Math.Abs(a.XMax - b.XMin) < 1f && Math.Abs(a.Center.Y - b.Center.Y) < 1f,
            _ => Math.Abs(a.XMin - b.XMax) < 1f && Math.Abs(a.Center.Y - b.Center.Y) < 1f,
        };
    }

    /// <summary>The named button of the popup now open.</summary>
    public Vector2? PopupButton(string name) =>
        Ui!.Fsm.CurrentState?.View is { } view ? UiPoint(GamePlayer.ShownChild(view.Transform, name)?.GetComponent<Widget>()) : null;

    /// <summary>The build menu's entry of the building.</summary>
    public Vector2? ShopEntry(string templateName) =>
        SceneObject.FindObjectsOfType<ShopItem>()
            .Where(e => e.SceneObject.ActiveInHierarchy && e.Item is DUNBuilding b && b.SceneObject.Name == templateName)
            .Select(e => UiPoint(e.GetComponent<Widget>()))
            // The list keeps spare entries beside the visible ones.
            .FirstOrDefault(p => p is { } at && at.X > 0 && at.X < Screen.Width && at.Y > 0 && at.Y < Screen.Height);

    public Vector2? ConfirmOk() => UiPoint(Ui!.Fsm.GetState<HUDConfirmState>()?.ConfirmView?.OkButton?.SceneObject.GetComponent<Widget>());

    /// <summary>
    /// Corners 0 and 2 are taken as opposite, so half their sum is the middle: (10, 20) and (50,
    /// 40) give (30, 30). The interface's camera converts it, not the island's.
    /// </summary>
    Vector2? UiPoint(Widget? w)
    {
        if (w == null || !w.SceneObject.ActiveInHierarchy)
            return null;
        Span<Vector3> c = stackalloc Vector3[4];
        w.GetWorldCorners(c);
        Vector3 s = Ui!.Root.Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        return new Vector2(s.X, s.Y);
    }

    public GridTile? Placing => Island!.Builder.IsBuilding ? Island.Builder.CurrentTile : null;

    public bool BuildingRoad => Island!.Builder.IsBuildingRoad;

    /// <summary>
    /// The road is the row at v - 1, seven cells long: a target u of 10 gives 7 to 13. The scene
    /// walks u only, so both ends must share one v.
    /// </summary>
    public static GridIndex RoadStart => new(BuildFlowScene.Target.u - 3, BuildFlowScene.Target.v - 1);

    public static GridIndex RoadEnd => new(BuildFlowScene.Target.u + 3, BuildFlowScene.Target.v - 1);

    /// <summary>
    /// Takes the first match in the grid's tile order, skipping empty entries and tiles with
    /// another status; null means none is placed yet.
    /// </summary>
    T? Placed<T>()
        where T : DUNBuilding =>
        Island!.Grid.Tiles.Select(t => t != null ? t.GetComponent<T>() : null).FirstOrDefault(b => b != null && b.tile?.CurrentStatus == DUNEnums.Status.Created);

    public DUNBuilding? House => Placed<DUNResidentialBuilding>();

    public DUNBuilding? Shop => Placed<DUNCommercialBuilding>();

    public bool HouseHasRoad() => House?.CheckForRoad() == true;

    /// <summary>
    /// Aims half an element's height above the cell's origin. The point is not checked against the
    /// window, so the cell has to be in view.
    /// </summary>
    public Vector2? CellScreenPoint(GridIndex index)
    {
        IsometricGrid grid = Island!.Grid;
        Vector2 origin = grid[index].origin;
        Vector3 g = grid.Transform.Position;
        Vector3 s = Island.Camera.WorldToScreenPoint(new Vector3(g.X + origin.X, g.Y + origin.Y + (grid.elementSize.Y * 0.5f), 0f));
        return new Vector2(s.X, s.Y);
    }

    public Vector2? PlacingScreenPoint() => Placing is { } tile ? CellScreenPoint(tile.Index) : null;

    public void NoteBalance() => _before = new Currencies(State.Balance);

    decimal Gained(string currency) => State.Balance.GetValue(currency) - _before.GetValue(currency);

    /// <summary>The streak's first day paid exactly its amount (its levels as XP).</summary>
    public bool DailyRewardPaid()
    {
        // Read after collecting, so DayIndex must still be the collected day. For a level-up
        // reward any XP gain passes; otherwise the gain must equal the value, which holds only if
        // nothing else changed that currency since NoteBalance.
        DailyReward reward = Rewards.CurrentStreak!.GetDailyReward(Rewards.DayIndex);
        if (reward.Currency == DailyReward.LevelUpCurrency)
            return Gained(DUNGameState.XPCurrency) > 0;
        return Gained(reward.Currency) == reward.Value;
    }

    QuestListView? QuestView => Ui!.Fsm.GetState<QuestListPopupState>()?.QuestView;

    public QuestItem? FirstQuestItem() => QuestView?.Items.FirstOrDefault(i => i.SceneObject.ActiveInHierarchy);

    /// <summary>The first item whose level can be claimed now.</summary>
    public QuestItem? ClaimableItem() => QuestView?.Items.FirstOrDefault(i => i.SceneObject.ActiveInHierarchy && i.ClaimEnabled);

    /// <summary>The item's claim button, remembering the level it claims.</summary>
    public Vector2? ClaimPoint(QuestItem? item)
    {
        // Remembered when the point is asked for, before the tap lands; a null item clears both
        // fields and makes Claimed false.
        _claimedItem = item;
        _claimedLevel = item?.Level;
        return UiPoint(item?.ClaimRewardButton?.SceneObject.GetComponent<Widget>());
    }

    /// <summary>The level tapped is claimed, its cash paid, and its item shows another level.</summary>
    public bool Claimed()
    {
        if (_claimedLevel is not { RewardClaimed: true } level || _claimedItem == null)
            return false;
        // At least the reward, since other income may arrive meanwhile: for a level paying 100,
        // gains of 100 or 150 pass and 90 fails.
        return Gained(DUNGameState.CashCurrency) >= level.Reward.GetValue(DUNGameState.CashCurrency) && _claimedItem.Level != level;
    }
}
