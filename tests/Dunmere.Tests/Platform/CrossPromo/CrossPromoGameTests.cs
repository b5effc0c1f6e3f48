/*
 * Drives the promotion popup, the other-games list and the loading screen's more-games card as a
 * player would meet them, on fake clocks, packages and store. A test sets installed games first,
 * then has Serve cache the pictures and feed a rules document to the behaviour behind the static
 * DUNCrossPromo.API, then builds the UI with Ui and steps frames until the state or card reacts.
 * GameState adds the level the popup asks about. The checks follow each ad from display through
 * its view and click counts to the release of its picture, which IsValid reports.
 */
using CrossPromo;
using DUN;
using Stage;
using Stage.Widgets;

namespace DunmereTests.Platform.CrossPromo;

/// <summary>The promotion popup's conditions and hour, the other-games list and the loading screen's more-games card.</summary>
public sealed class CrossPromoGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own rig,
    /// and Dispose takes it down again.
    /// </summary>
    readonly PromoRig _rig = new();

    /// <summary>
    /// The popup count is static and outlives a test, so it is zeroed here as well as in Dispose; a
    /// popup left open elsewhere would otherwise count in this test.
    /// </summary>
    public CrossPromoGameTests() => GUIView.PopupCount = 0;

    public void Dispose()
    {
        GUIView.PopupCount = 0;
        _rig.Dispose();
    }

    /// <summary>
    /// One interstitial for game 1 and an icon each for games 1 and 2. The campaign names icon 302,
    /// which puts that ad ahead of 301 wherever icons are listed, and its cap of 9 is high enough
    /// not to run out within a test.
    /// </summary>
    static readonly string _rules = PromoRig.Document(
        PromoRig.Ads(interstitial: PromoRig.Ad(101, 1), icon: PromoRig.Ad(301, 1) + "," + PromoRig.Ad(302, 2)),
        PromoRig.Campaign(1, "2026-12-01T00:00:00", "2027-01-01T00:00:00", icon: "302", cap: 9));

    /// <summary>
    /// The pictures are put into the cache before the rules are processed, so the ads can be shown
    /// without any download. Calling it before Ui matters: the popup states look for their ads
    /// while the UI is being built and stepped.
    /// </summary>
    CrossPromoBehaviour Serve(string rules)
    {
        _rig.CacheAll(101, 301, 302);
        DUNCrossPromo.Init(_rig.Config);
        CrossPromoBehaviour behaviour = DUNCrossPromo.API!.Behaviour;
        behaviour.ProcessResponse(true, rules, false);
        return behaviour;
    }

    GameUIBuilder Ui()
    {
        GameUIBuilder ui = GameUIBuilder.Build();
        _rig.Clocks.Step(2);
        return ui;
    }

    /// <summary>
    /// A null in the third column means that no world map object exists at all, which must block
    /// the popup just as a visible map does. Each refused row differs from the first in one
    /// condition, so a failure points at that condition.
    /// </summary>
    public static TheoryData<string, int, bool?, double, bool, bool> Conditions => new()
    {
        { "level 8 after the first minute", 8, false, 61, true, true },
        { "level 7", 7, false, 61, true, false },
        { "within the first minute", 8, false, 59, true, false },
        { "over the world map", 8, true, 61, true, false },
        { "no world map yet", 8, null, 61, true, false },
        { "no interstitial", 8, false, 61, false, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void The_promotion_popup_is_queued_only_from_level_8_after_the_first_minute_off_the_world_map_and_its_ad_is_fetched_first(
        string name, int level, bool? mapShown, double seconds, bool interstitials, bool queued)
    {
        // Without an interstitial in the document the popup has nothing to show, so its Ad must
        // stay null and the last row must not queue.
        Serve(interstitials ? _rules : PromoRig.Document(PromoRig.Ads(icon: PromoRig.Ad(301, 1))));
        GameUIBuilder ui = Ui();
        {
            GameState(level);
            if (mapShown is bool shown)
            {
                WorldMapController map = new SceneObject("world map").AddComponent<WorldMapController>();
                if (shown)
                    map.ShowWorldMap(null, animated: false);
                else
                    map.HideWorldMap(null, animated: false);
            }
            PromoPopupState promo = ui.Fsm.GetState<PromoPopupState>()!;
            // The rows use 61 and 59 seconds to stand on either side of the one-minute limit.
            _rig.Wall.AdvanceSeconds(seconds);

            promo.TryShowPromoPopup();

            Assert.True(queued == promo.IsQueued, name);
            // The ad depends on the document alone: at level 7, say, the popup is not queued but
            // its ad is already there.
            Assert.Equal(interstitials, promo.Ad != null);
        }
    }

    [Fact]
    public void The_open_popup_shows_the_picture_counts_one_view_and_one_click_for_two_taps_and_releases_the_picture_when_closed()
    {
        CrossPromoBehaviour behaviour = Serve(_rules);
        GameUIBuilder ui = Ui();
        {
            GameState(9);
            new SceneObject("world map").AddComponent<WorldMapController>().HideWorldMap(null, animated: false);
            PromoPopupState promo = ui.Fsm.GetState<PromoPopupState>()!;
            _rig.Wall.AdvanceSeconds(61);
            promo.TryShowPromoPopup();
            // A repeated request while the popup is queued must do no harm; the view count of one
            // below would show a second showing.
            promo.TryShowPromoPopup();
            _rig.Clocks.Step(3);

            Assert.Same(promo, ui.Fsm.CurrentState);
            CrossPromoAd ad = promo.Ad!;
            Assert.Same(ad.Picture, promo.Promo!.promoImage!.Texture);
            // Compared before the wall clock moves again, since the stored time is that of the
            // showing and the check asks for the exact moment.
            Assert.Equal(_rig.Wall.UtcNow, DUNCrossPromo.LastPromoPopupDay);
            _rig.Wall.AdvanceSeconds(1.5);
            promo.Promo.OnPromoClicked();
            // The second tap opens the store again, hence two opened pages, but adds nothing to
            // the click count.
            promo.Promo.OnPromoClicked();
            Assert.Equal((1u, 1u), (behaviour.Statistics!.GetAdViews(101), behaviour.Statistics.GetAdClicks(101)));
            Assert.Equal(2, _rig.Store.Opened.Count);
            Assert.StartsWith("https://store.example/apps/harbour?referrer=utm_source%3Dcom.velmora.dunmere%26utm_campaign%3D101", _rig.Store.Opened[0], StringComparison.Ordinal);

            promo.ClosePopup(null, false, true);
            // Closing gives the picture back and clears the queue mark, so the state does not hold
            // on to a texture or block a later popup.
            Assert.False(ad.IsValid);
            Assert.False(promo.IsQueued);
        }
    }

    [Fact]
    public void After_a_popup_the_next_waits_an_hour_also_across_a_restart_and_an_unreadable_time_counts_as_one_wait_ago()
    {
        DUNCrossPromo.TimeBetweenPromoPopup = TimeSpan.FromHours(1);
        // Text that is no date is read as now minus the waiting time. With a wait of one hour that
        // is exactly one hour ago, so the next popup is due at once instead of being blocked.
        Preferences.SetString(DUNCrossPromo.LastPromoPopupKey, "yesterday");
        Assert.Equal(_rig.Wall.UtcNow.AddHours(-1), DUNCrossPromo.LastPromoPopupDay);

        DUNCrossPromo.DidShowInterstitial();
        // Reloading stands for a restart: the time of the showing has to come back from the stored
        // preferences and not from memory.
        _rig.ReloadPreferences();
        int asked = 0;
        System.Collections.IEnumerator pacing = DUNCrossPromo.InterstitialRoutine(() => asked++);
        // 3598 seconds are two short of the hour, so this step of the routine must not ask; the 2
        // added below make 3600, and the callback then runs once.
        _rig.Wall.AdvanceSeconds(3598);
        pacing.MoveNext();
        Assert.Equal(0, asked);
        _rig.Wall.AdvanceSeconds(2);
        pacing.MoveNext();
        Assert.Equal(1, asked);
    }

    [Fact]
    public void The_other_games_list_has_a_row_per_game_not_installed_counts_views_when_shown_and_releases_every_picture()
    {
        // Reef Keepers is the game of icon 302, so that ad gets no row although the campaign puts
        // it first.
        _rig.Packages.Installed.Add("com.velmora.reefkeepers");
        CrossPromoBehaviour behaviour = Serve(_rules);
        GameUIBuilder ui = Ui();
        OtherGamesPopupState list = ui.Fsm.GetState<OtherGamesPopupState>()!;

        Assert.Equal(2, list.Ads!.Count);
        OtherGameItem row = Assert.Single(list.Items);
        // The row is named after its ad's place in Ads, not its place among the rows: with 302 at
        // index 0 and skipped, the row for 301 is called 01.
        Assert.Equal(list.Ads[0].Id == 301 ? "00" : "01", row.SceneObject.Name);
        Assert.False(list.Ads.Single(a => a.Id == 302).IsValid);
        // Building the rows happens before the player sees them, so it must not count as a view;
        // the count rises once the popup is the current state.
        Assert.Equal(0u, behaviour.Statistics!.GetAdViews(301));

        ui.Popups.RequestFirstPopup<OtherGamesPopupState>();
        _rig.Clocks.Step(2);
        Assert.Same(list, ui.Fsm.CurrentState);
        Assert.Equal("Harbour Lights", SettingsRigText(row.Title));
        Assert.Same(row.Ad!.Picture, row.Icon!.Texture);
        Assert.Equal(1u, behaviour.Statistics.GetAdViews(301));
        Assert.False(list.List!.EmptyLabel!.SceneObject.ActiveSelf);
        row.OnDownloadButtonClick();
        Assert.Equal(1u, behaviour.Statistics.GetAdClicks(301));
        Assert.Single(_rig.Store.Opened);

        list.ClosePopup(null, false, true);
        ui.Popups.RequestFirstPopup<OtherGamesPopupState>();
        _rig.Clocks.Step(2);
        // Opening the list a second time keeps the count at 1, because a view is counted once per
        // ad and not per opening.
        Assert.Equal(1u, behaviour.Statistics.GetAdViews(301));

        // The ads are copied out first, so the check after the destruction does not rely on the
        // destroyed state's own list.
        List<CrossPromoAd> ads = [.. list.Ads];
        SceneObject.DestroyImmediate(list.SceneObject);
        Assert.All(ads, a => Assert.False(a.IsValid));
    }

    [Theory]
    [InlineData("English", false)]
    [InlineData("Arabic", true)]
    public void A_games_name_lines_up_where_the_players_language_starts_reading(string language, bool fromTheRight)
    {
        using var texts = new Shell.LocalizationScope();
        Localization.Language = language;
        Serve(_rules);
        GameUIBuilder ui = Ui();
        OtherGamesPopupState list = ui.Fsm.GetState<OtherGamesPopupState>()!;
        ui.Popups.RequestFirstPopup<OtherGamesPopupState>();
        _rig.Clocks.Step(2);

        foreach (OtherGameItem row in list.Items)
        {
            Label name = row.Title!;
            TextLine line = name.Layout.Lines[0];
            float gapLeft = line.Left, gapRight = name.Width - (line.Left + line.Width);
            Assert.True(fromTheRight ? gapRight < 1f && gapLeft > 10f : gapLeft < 1f && gapRight > 10f, $"{name.Text}: {gapLeft:0} left, {gapRight:0} right");
        }
    }

    [Fact]
    public void Without_icon_ads_the_list_says_so()
    {
        Serve(PromoRig.Document(PromoRig.Ads(interstitial: PromoRig.Ad(101, 1))));
        GameUIBuilder ui = Ui();
        ui.Popups.RequestFirstPopup<OtherGamesPopupState>();
        _rig.Clocks.Step(2);

        OtherGamesPopupState list = ui.Fsm.GetState<OtherGamesPopupState>()!;
        // With no icon ads the list is null and not empty, so code that reads Ads has to allow for
        // both.
        Assert.Null(list.Ads);
        Assert.True(list.List!.EmptyLabel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_more_games_card_stays_hidden_without_ads_then_shows_the_first_grey_when_installed_and_releases_the_rest()
    {
        _rig.Packages.Installed.Add("com.velmora.reefkeepers");
        var card = new SceneObject("MoreGames");
        card.AddComponent<SpriteWidget>();
        Grid grid = new SceneObject("grid").AddComponent<Grid>();
        grid.Transform.SetParent(card.Transform);
        // The controller sits on an object of its own, so hiding the card does not switch off the
        // code that has to show it later.
        LoadingScreenController strip = new SceneObject("controller").AddComponent<LoadingScreenController>();
        strip.Root = card;
        strip.Grid = grid;
        // The controller calls this with the parent for the new icon and uses the image and badge
        // on what it gets back, so both must be set here.
        strip.IconTemplate = parent =>
        {
            var node = new SceneObject("icon");
            node.Transform.SetParent(parent);
            MoreGamesIcon icon = node.AddComponent<MoreGamesIcon>();
            icon.RawImage = node.AddComponent<TextureWidget>();
            icon.Badge = new SceneObject("badge").AddComponent<SpriteWidget>();
            return icon;
        };
        _rig.Clocks.Step(3);
        Assert.False(card.ActiveSelf);

        Serve(_rules);
        _rig.Clocks.Step(1);
        MoreGamesIcon shown = strip.Shown!;

        Assert.True(card.ActiveSelf);
        // Ad 302 comes first through its campaign, and being installed does not remove it: the
        // card shows it tinted with a check badge.
        Assert.Equal(302u, shown.Ad!.Id);
        Assert.Equal("Reef Keepers", shown.SceneObject.Name);
        Assert.Equal((MoreGamesIcon.InstalledTint, "icon_check"), (shown.RawImage!.Color, shown.Badge!.SpriteName));
        // The ad that was not chosen stays in the list, but its picture is released as nothing
        // will draw it.
        Assert.False(strip.Ads!.Single(a => a.Id == 301).IsValid);
        Assert.Equal(1u, DUNCrossPromo.API!.Behaviour.Statistics!.GetAdViews(302));
        shown.OnIconClicked();
        Assert.Contains("utm_campaign%3D302", Assert.Single(_rig.Store.Opened), StringComparison.Ordinal);

        SceneObject.DestroyImmediate(shown.SceneObject);
        Assert.False(shown.Ad.IsValid);
    }

    static DUNGameState GameState(int level)
    {
        var obj = new SceneObject("GameState");
        // The object is switched off while its components are added and filled, so they wake with
        // levels, stats and random source in place. The level is set after waking, and 20
        // definitions cover the levels 7 to 9 used here.
        obj.SetActive(false);
        DUNGameStats stats = obj.AddComponent<DUNGameStats>();
        DUNGameState state = obj.AddComponent<DUNGameState>();
        state.Levels = Enumerable.Range(0, 20).Select(_ => new LevelDefinition()).ToArray();
        state.stats = stats;
        state.random = new RandomSource(7);
        obj.SetActive(true);
        state.Level = level;
        return state;
    }

    static string SettingsRigText(Label? label) => UI.SettingsRig.Plain(label?.Text);
}
