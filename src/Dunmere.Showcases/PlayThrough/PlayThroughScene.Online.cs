using Device.Ads;
using Device.Store;
using Stage;
using VARNE.Cloud;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The play-through's online screens, against the game server its runner started: the extra content
/// downloaded, the HUD's free-gold video, a pack bought in the store, a player name, the leaderboards and a
/// visit with a like; at the next start the experience the operator queued meanwhile, and the leaderboards
/// with the server gone. The operator's verbs go to the runner, which plays them on its server; in the
/// window, where nobody runs them, the log names each for the person at the server.
/// </summary>
public sealed partial class PlayThroughScene : IGameServerScene
{
    /// <summary>Players the operator puts on the boards before the first start.</summary>
    public const int SeededPlayers = 40;

    readonly Queue<string[]> _verbs = new();
    bool _operated;

    public void Operate(Action<string[]> runVerb)
    {
        ArgumentNullException.ThrowIfNull(runVerb);
        _operated = true;
        while (_verbs.TryDequeue(out string[]? verb))
            runVerb(verb);
    }

    /// <summary>The operator runs a verb on the server, and the play-through goes on once it is done.</summary>
    void AddOperator(string description, Func<string[]> verb)
    {
        AddStep(description, () =>
        {
            if (_operated)
                _verbs.Enqueue(verb());
            else
                Log.Info("The play-through asks the game server's operator for: " + string.Join(' ', verb()));
        });
        AddUntilStep("the operator has done it", () => _verbs.Count == 0);
    }

    /// <summary>Before the first start: players on the boards, and the free-gold video offered from the start.</summary>
    void PrepareTheServer()
    {
        AddOperator("the operator seeds players for the boards", () => ["seed-players", SeededPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        AddOperator("the operator offers the rewarded videos without a wait", () => ["set-property", "video_rewards_unlock_seconds", "0"]);
    }

    /// <summary>Experience the operator queues for the player between the two starts.</summary>
    public const int QueuedXp = 40;

    /// <summary>
    /// Between the two starts the operator queues experience for the player, named by the friend code the
    /// first session kept; then the server goes away, and the game starts again without it.
    /// </summary>
    void QueueForTheNextStart()
    {
        AddAssert("the first session's install got its friend code from the server", () => PlayThroughRecord.Saved().ContainsKey(PlayThroughRecord.FriendCodeKey));
        AddOperator("the operator queues experience for the player", () =>
            ["queue", PlayThroughRecord.Saved().GetValueOrDefault(PlayThroughRecord.FriendCodeKey, "none"), "XP" + QueuedXp.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        AddOperator("the server goes away", () => [IGameServerScene.StopServerVerb]);
    }

    /// <summary>
    /// The next start's online screens: without the server the leaderboards say there is no connection; once
    /// it is back they show the boards again, and the experience queued meanwhile arrives and says so.
    /// </summary>
    void OnlineAgain()
    {
        AddTap("tap the leaderboards button", () => GamePlayer.HudButtonNamed("leaderboards"));
        AddUntilStep("the leaderboards open", () => Board != null);
        AddUntilStep("they say there is no connection", () => Footer() == Localization.GetText("no_internet_connection"), 20 * 30);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTapsUntil("close them", () => GamePlayer.PopupButton("close"), () => GamePlayer.OnHud);

        AddOperator("the server comes back", () => [IGameServerScene.StartServerVerb]);
        string Received() => string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("you_have_received"), Formatter.Instance.GameCurrency(QueuedXp) + " XP");
        // The start's pull found no server; the next comes a quarter of an hour later and the back-off after.
        // (Opening the boards now would ask at once, and its message would come up over them.)
        AddStep("a quarter of an hour of play, to the next pull", () => GamePlayer.Clock!.Advance(UntilTheNextPull()));
        AddUntilStep("the game says the queued experience has come", () => GamePlayer.OpenMessage == Received(), 30 * 30);
        AddAssert("it is in the balance, on top of what the first session left", () =>
            PlayThroughRecord.Saved().GetValueOrDefault(DUNGameState.XPCurrency) is { } was
            && GamePlayer.Game!.Balance.GetValue(DUNGameState.XPCurrency) == decimal.Parse(was, System.Globalization.CultureInfo.InvariantCulture) + QueuedXp);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTap("tap OK", () => GamePlayer.PopupButton("green"));
        AddUntilStep("back on the HUD", () => GamePlayer.OnHud, 5 * 30);

        AddTap("tap the leaderboards button again", () => GamePlayer.HudButtonNamed("leaderboards"));
        AddUntilStep("they ask again: the note is gone and the seeded players are listed", () =>
            Footer() == null && Rows().Count(r => r.Record is { } e && e.Vegid != Services.GetInstallUuid()) >= 5, 20 * 30);
        AddWaitSeconds("look at them", 0.5);
        AddTapsUntil("close them", () => GamePlayer.PopupButton("close"), () => GamePlayer.OnHud);
    }

    /// <summary>Play long enough for the next pull, after the back-off a failed one added.</summary>
    static TimeSpan UntilTheNextPull() => TimeSpan.FromSeconds(DUNWebService.TimeBetweenPullRequests + (DUNWebService.InstanceIfAvailable?.ExtraWait ?? 0) + 60);

    /// <summary>The leaderboards' note under the list as it reads; null while none shows.</summary>
    static string? Footer() => Board?.footerTextLabel is { } footer && footer.SceneObject.ActiveInHierarchy ? GamePlayer.WithoutMarkup(footer.Text) : null;

    /// <summary>The offer of the sharp islands answered with Download: the files arrive and the main island shows its sharp background.</summary>
    void DownloadTheExtraContent()
    {
        // A new player is offered the sharp islands first, before the tutorial.
        AddUntilStep("the extra content is offered", () => GamePlayer.Current is DownloadChoicePopupState, 20 * 30);
        AddWaitSeconds("read the offer", PopupAnimation.Duration + 0.3);
        AddTap("tap Download", () => GamePlayer.ButtonReadingKey("download_manager_download"));
        AddUntilStep("the download runs in its progress popup", () => GamePlayer.Current is DownloadProgressPopupState, 5 * 30);
        AddUntilStep("the progress reaches its end", () => GamePlayer.Current is DownloadProgressPopupState { IsDownloading: false, Progress: >= 1f } p && p.DownloadedSize == p.TotalSize, 30 * 30);
        AddWaitSeconds("look at it", 0.3);
        AddTap("tap OK", () => GamePlayer.PopupButton("green"));
        AddUntilStep("the popup closes", () => GamePlayer.Current is not DownloadProgressPopupState, 5 * 30);
        AddAssert("the main island shows its sharp background", () => SharpBackground(Island.MainIsland));
    }

    /// <summary>Whether the island's background shows the downloaded picture, larger than the one built into the game.</summary>
    static bool SharpBackground(Island island)
    {
        foreach (JPEGLoader loader in SceneObject.FindObjectsOfType<JPEGLoader>())
        {
            if (loader.dlcGroup != island.ToString() || loader.Sprite is not { } shown)
                continue;
            byte[] builtIn = File.ReadAllBytes(Path.Combine(TextAssets.RootPath, loader.jpegFileResourcePath));
            return shown.Texture.Width > JpegDecoder.GetDimensions(builtIn).Width;
        }
        return false;
    }

    /// <summary>The online screens of a first session.</summary>
    void Online()
    {
        FreeGoldVideo();
        BuyAGoldPack();
        TakeAPlayerName();
        LeaderboardsAndAVisit();
    }

    /// <summary>The name the new player takes for the leaderboards, and its password.</summary>
    public const string PlayerName = "Wren Ashcombe";

    const string Password = "lanterns-by-the-quay";

    static DUNVelmoServices Services => DUNVelmoServices.Instance!;

    /// <summary>The account menu's way to a new player name: both fields typed on the keyboard, the terms ticked, Create.</summary>
    void TakeAPlayerName()
    {
        AddTap("tap the friends button", () => GamePlayer.HudButtonNamed("social"));
        AddUntilStep("the account menu is open", () => GamePlayer.Current is VelmoMenuPopupState);
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddTap("tap You", () => GamePlayer.PopupButton("you"));
        AddUntilStep("the login popup is open", () => GamePlayer.Current is VMPLoginPopupState and not VMPCreatePopupState);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTap("tap Create an account", () => GamePlayer.PopupButton("create"));
        AddUntilStep("the account popup is open", () => GamePlayer.Current is VMPCreatePopupState);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTap("tap the player name field", () => GamePlayer.PopupButton("player name"));
        AddType("type the name", PlayerName);
        AddTap("tap the password field", () => GamePlayer.PopupButton("password"));
        AddType("type the password", Password);
        AddAssert("the fields hold what was typed", () => GamePlayer.Current?.View is VMPCreatePopupView { PlayerNameInputbox.Value: PlayerName, PasswordInputbox.Value: Password });
        AddTap("tick the terms", () => GamePlayer.PopupButton("terms tick box"));
        AddTap("tap Create", () => GamePlayer.PopupButton("create"));
        AddUntilStep("the game says the name is the player's", () => GamePlayer.OpenMessage == string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("login_user_success"), PlayerName), 10 * 30);
        AddAssert("the install is logged in to it", () => Services.IsLogedInAndLinked() && Services.GetPlayerName() == PlayerName);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTap("tap OK", () => GamePlayer.PopupButton("green"));
        AddUntilStep("back on the HUD", () => GamePlayer.OnHud, 5 * 30);
    }

    /// <summary>The leaderboards with the seeded players and the player's own rank; the best island visited and liked; home again.</summary>
    void LeaderboardsAndAVisit()
    {
        LeaderboardEntry? best = null;
        int votes = 0;
        AddTap("tap the leaderboards button", () => GamePlayer.HudButtonNamed("leaderboards"));
        AddUntilStep("the leaderboards open", () => Board != null);
        AddUntilStep("the world board lists the seeded players", () => Rows().Count(r => r.Record is { } e && e.Vegid != Services.GetInstallUuid()) >= 5, 20 * 30);
        AddStep("note the best player with an island and the likes left", () =>
        {
            best = Rows().Select(r => r.Record).FirstOrDefault(e => e is { IslandReady: true } && e.Vegid != Services.GetInstallUuid());
            votes = LikeRegistrar.VotesLeft;
        });
        AddAssert("the best of them has an island to visit", () => best != null);
        AddWaitSeconds("look at the board", 0.5);
        AddDragsUntil("drag the list up to the player's own row", () => ListPoint(0.2f), () => ListPoint(0.8f), () => OwnRank() > 0);
        AddUntilStep("the list comes to rest on it", () => Board?.recyclerView?.scrollView is { IsMoving: false, IsDragging: false }, 5 * 30);
        AddAssert("it shows their rank among the seeded players", () => OwnRank() is > 0 and <= SeededPlayers + 1);
        AddDragsUntil("drag the list back down to the best player", () => ListPoint(0.8f), () => ListPoint(0.2f), () => VisitButtonOf(best) != null);
        AddUntilStep("the list comes to rest", () => Board?.recyclerView?.scrollView is { IsMoving: false, IsDragging: false }, 5 * 30);
        AddTap("tap their visit button", () => VisitButtonOf(best));
        AddUntilStep("their islands show on the world map", () => WorldMapController.InstanceIfAvailable is { InVisitingMode: true, IsWorldMapVisible: true }
            && DUNIslandsManager.InstanceIfAvailable is { VisitingIslandLoaded: true, IsLoading: false }, 30 * 30);
        AddWaitSeconds("let the map settle", 1);
        AddTap("tap their main island", () => GamePlayer.MapButton(Island.MainIsland));
        AddUntilStep("their main island opens", () => WorldMapController.InstanceIfAvailable is { IsWorldMapVisible: false, IsSwitching: false, InVisitingMode: true } && GamePlayer.Island != null, 30 * 30);
        AddAssert("it is theirs: their name over the island, their buildings on it (copies that cannot be changed)", () =>
            GamePlayer.Hud?.visitingNameLabel is { } name && GamePlayer.WithoutMarkup(name.Text) == best?.Username
            && GamePlayer.Grid is { } grid && grid.Tiles.Any(t => t != null && t.GetComponent<ReadOnlyWrapper>() != null));
        AddTap("tap Like", () => GamePlayer.HudButtonNamed("like"));
        AddUntilStep("the like is given: one like fewer left, theirs one more", () =>
            best != null && LikeRegistrar.HaveVotedFor(best.Vegid) && LikeRegistrar.VotesLeft == votes - 1 && LikeRegistrar.GetNumberOfLikes(best.Vegid) == best.Votes + 1, 10 * 30);
        AddWaitSeconds("look at their island", 1);
        AddTap("tap Home", () => GamePlayer.HudButtonNamed("home"));
        AddUntilStep("the player's own island is back", () => WorldMapController.InstanceIfAvailable is { InVisitingMode: false } && GamePlayer.Island != null && GamePlayer.OnHud && TheHouse != null, 30 * 30);
    }

    /// <summary>A point over the board's list, at that height of it, left of the visit buttons.</summary>
    static System.Numerics.Vector2? ListPoint(float up) =>
        GamePlayer.PointIn(Board?.SceneObject.GetComponentsInChildren<Stage.Widgets.SpriteWidget>().FirstOrDefault(w => w.SceneObject.Name == "list background"), 0.1f, up);

    static System.Numerics.Vector2? VisitButtonOf(LeaderboardEntry? player) =>
        Rows().FirstOrDefault(r => player != null && r.Record?.Vegid == player.Vegid)?.visitButton is { } visit ? GamePlayer.ScreenPoint(visit.GetComponent<Stage.Widgets.Widget>()) : null;

    static LeaderboardsPopupView? Board => (GamePlayer.Current as LeaderboardsPopupState)?.View as LeaderboardsPopupView;

    /// <summary>The board's rows in view, top first.</summary>
    static LeaderboardRowView[] Rows() =>
        Board?.recyclerView is { } list
            ? [.. list.VisibleItems.Where(i => i.go.ActiveSelf).OrderBy(i => i.global_index).Select(i => i.go.GetComponent<LeaderboardRowView>()).OfType<LeaderboardRowView>()]
            : [];

    /// <summary>The rank the player's own row shows; 0 while it shows none.</summary>
    static int OwnRank()
    {
        LeaderboardRowView? own = Rows().FirstOrDefault(r => r.Record?.Vegid == Services.GetInstallUuid());
        string rank = own?.rankLabel is { } label ? GamePlayer.WithoutMarkup(label.Text).TrimEnd('.') : string.Empty;
        return int.TryParse(rank, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>The HUD's free-gold video watched to its end: its gold is paid and the reward popup says so.</summary>
    void FreeGoldVideo()
    {
        decimal gold = 0;
        AddUntilStep("the HUD offers a free-gold video", () => GamePlayer.HudButtonNamed("watch video") != null, 30 * 30);
        AddStep("note the gold", () => gold = GamePlayer.Game!.Balance.GetValue(DUNGameState.GoldCurrency));
        AddTap("tap the video button", () => GamePlayer.HudButtonNamed("watch video"));
        AddUntilStep("the offer asks", () => GamePlayer.OpenMessage != null);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTap("tap Yes", () => GamePlayer.PopupButton("green"));
        AddUntilStep("the video plays", () => WindowAdPresenter.Current is { Format: AdFormat.Rewarded }, 10 * 30);
        AddUntilStep("it plays to its end", () => WindowAdPresenter.Current == null, 30 * 30);
        AddUntilStep("the gold is paid and the reward popup tells it", () =>
            GamePlayer.Current is ReceiveRewardPopupState && GamePlayer.Game!.Balance.GetValue(DUNGameState.GoldCurrency) == gold + HUDState.FreeVideoGold, 10 * 30);
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddTapsUntil("close it", () => GamePlayer.PopupButton("green") ?? GamePlayer.PopupButton("close"), () => GamePlayer.OnHud);
    }

    /// <summary>A gold pack bought in the store through the desktop store's dialog; the store opened again shows its cards in their places.</summary>
    void BuyAGoldPack()
    {
        decimal gold = 0;
        (float X, float Y)[] cards = [];
        AddTap("tap the plus beside the gold", () => GamePlayer.Named(GamePlayer.Hud is { } hud ? GamePlayer.ShownChild(hud.Transform, "gold") : null, "plus"));
        AddUntilStep("the store opens on its gold packs", () => StoreCards() is { Length: > 0 }, 10 * 30);
        AddWaitSeconds("look at the packs", PopupAnimation.Duration + 0.3);
        AddAssert("every card stands in the list", CardsInTheList);
        AddStep("note the gold and where the cards are", () => (gold, cards) = (GamePlayer.Game!.Balance.GetValue(DUNGameState.GoldCurrency), CardPlaces()));
        AddTap("tap the first pack", () => StoreCards() is [var first, ..] ? GamePlayer.ScreenPoint(first.GetComponent<Stage.Widgets.Widget>()) : null);
        AddUntilStep("the store's dialog asks", () => GamePlayer.Named(SceneObject.Find(WindowStoreDialog.ObjectName), WindowStoreDialog.BuyButtonName) != null, 10 * 30);
        AddTap("tap Buy", () => GamePlayer.Named(SceneObject.Find(WindowStoreDialog.ObjectName), WindowStoreDialog.BuyButtonName));
        AddUntilStep("the purchase is confirmed", () => GamePlayer.Current is GenericPopupState { Closed: false, GreenButtonText: not null } && SceneObject.Find(WindowStoreDialog.ObjectName) == null, 10 * 30);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTap("tap OK", () => GamePlayer.PopupButton("green"));
        AddUntilStep("the pack's gold is paid", () => GamePlayer.Game!.Balance.GetValue(DUNGameState.GoldCurrency) > gold, 10 * 30);
        AddTapsUntil("close the store", () => GamePlayer.PopupButton("close"), () => GamePlayer.OnHud);
        AddTap("open the store again", () => GamePlayer.Named(GamePlayer.Hud is { } hud ? GamePlayer.ShownChild(hud.Transform, "gold") : null, "plus"));
        AddUntilStep("it shows its packs again", () => StoreCards() is { Length: > 0 }, 10 * 30);
        AddWaitSeconds("look at them", PopupAnimation.Duration + 0.3);
        AddAssert("the cards stand where they stood, every one in the list", () => CardsInTheList() && CardPlaces().SequenceEqual(cards));
        AddTapsUntil("close the store", () => GamePlayer.PopupButton("close"), () => GamePlayer.OnHud);
    }

    static ShopItem[] StoreCards() =>
        GamePlayer.Current is ShopItemsPopupState { ShopView: { } view } ? [.. view.StoreEntries.Where(e => e && e.SceneObject.ActiveInHierarchy)] : [];

    static (float X, float Y)[] CardPlaces() =>
        [.. StoreCards().Select(e => HUDView.WorldRect(e.GetComponent<Stage.Widgets.Widget>()!).Center).Select(c => (c.X, c.Y))];

    static bool CardsInTheList()
    {
        if (GamePlayer.Current is not ShopItemsPopupState { ShopView: { } view }
            || view.SceneObject.GetComponentsInChildren<Stage.Widgets.SpriteWidget>().FirstOrDefault(w => w.SceneObject.Name == "list background") is not { } list)
            return false;
        Rect area = HUDView.WorldRect(list);
        return StoreCards().All(e => area.Contains(HUDView.WorldRect(e.GetComponent<Stage.Widgets.Widget>()!).Center));
    }
}
