/*
 * Plays the video offer of the bank, the cinema and the construction trailer from the icon to the
 * effect. The constructor sets up a video manager without limits, a scripted waterfall and the
 * effect manager, which the buildings added later depend on. Building places a building and lets
 * it run, and Offer taps its icon and returns the popup, whose actions a test then calls like
 * buttons. Results are read from the effect manager, the icons and the shared clock and collect
 * counters.
 */
using DUN;
using DunmereTests.Shop;
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings.Ads;

public sealed class AdBuildingTests : IDisposable
{
    readonly CityBuildings _city = new();
    readonly VideoAds2Manager _videos;
    readonly ScriptedWaterfall _waterfall = new();
    readonly DUNAdBuildingEffectManager _effects;

    public AdBuildingTests()
    {
        _videos = _city.City.Rig.Clocks.Add<VideoAds2Manager>("Videos");
        // A video ready whenever the network has one: no unlock wait, no time-out, no window.
        _videos.Waterfall = _waterfall;
        _videos.ApplyServerProperties(ScriptedWaterfall.NoVideoLimits("video2"));
        // The effect manager is assembled while its object is inactive, so that its storage key
        // and _serializing are set before it starts.
        var obj = new SceneObject("Effects");
        obj.SetActive(false);
        Serializing serializing = obj.AddComponent<Serializing>();
        serializing.StorageKey = "AdBuildingEffects";
        _effects = obj.AddComponent<DUNAdBuildingEffectManager>();
        _effects._serializing = serializing;
        obj.SetActive(true);
    }

    public void Dispose()
    {
        // Effects change static values that disposing the city is not relied on to restore, so
        // they are put back by hand for the next test.
        DUNCommercialBuilding.DisableMultipleCollect();
        Time.TimeScale = 1;
        _city.Dispose();
    }

    T Building<T>(string key, DUNEnums.BuildingState state = DUNEnums.BuildingState.Constructing)
        where T : Building, new()
    {
        T building = _city.Add<T>(key, b =>
        {
            if (b is DUNCommercialBuilding shop)
            {
                shop.profitTime = 600;
                shop.maxEmployeesBaseValue = 2;
                shop.baseProfitCurrencies = new Currencies("Cash", 100m);
            }
        }, state);
        // The callers expect a usable building right after this pass, with its icon showing if a
        // video is ready. A test that needs one still under construction adds it directly with a
        // constructionTime.
        _city.Pass();
        return building;
    }

    // As the pool reports a change of its video provider.
    void SetReady(bool ready)
    {
        // The flag must change before the notification, because the buildings decide on their
        // icons when they hear of the change.
        _waterfall.Ready = ready;
        _videos.OnAdAvailabilityChanged(AdProviderType.AdMobVideo);
    }

    /// <summary>Taps the video icon and answers the offer popup: watch, or close it.</summary>
    GenericPopupState Offer<T>(DUNAdBuilding<T> building)
        where T : AdBuildingEffect, new()
    {
        // The count proves that the tap queued exactly one popup, so the last entry is the one to
        // answer. Calling Opened with a fresh state fills in its texts and actions without a
        // running interface.
        int before = _city.City.Popups.Queue.Count;
        building.ClickHandler(building.SceneObject);
        Assert.Equal(before + 1, _city.City.Popups.Queue.Count);
        var popup = new GenericPopupState();
        _city.City.Popups.Queue[^1].Opened!(popup);
        return popup;
    }

    [Fact]
    public void A_fully_watched_video_at_the_bank_starts_its_effect_and_both_banks_hide_their_icons_until_it_ends()
    {
        DUNBank bank = Building<DUNBank>("bank-1");
        DUNBank other = Building<DUNBank>("bank-2");
        Assert.True(bank.IsShowingIcon);
        Assert.True(other.IsShowingIcon);

        GenericPopupState popup = Offer(bank);
        Assert.Equal("incentivized_video_small", popup.SpriteName);
        Assert.Null(popup.RedButtonText);
        Assert.True(popup.Dismissable);
        // Accepting runs the scripted video to its end within the call, so the effect is already
        // active on the next line. Icons depend on the effect, not on the building that started
        // it, which is why the second bank loses its icon too.
        popup.GreenAction!();

        Assert.True(_effects.IsEffectActive<BankAdBuildingEffect>());
        Assert.Equal(1, DUNCommercialBuilding.ExtraCollectTimes);
        Assert.False(bank.IsShowingIcon);
        Assert.False(other.IsShowingIcon);

        _city.Pass(901);
        Assert.False(_effects.IsEffectActive<BankAdBuildingEffect>());
        Assert.Equal(0, DUNCommercialBuilding.ExtraCollectTimes);
        Assert.True(bank.IsShowingIcon);
        Assert.True(other.IsShowingIcon);
    }

    [Fact]
    public void A_video_not_watched_to_the_end_starts_nothing_and_the_icon_stays()
    {
        DUNCinema cinema = Building<DUNCinema>("cinema");
        // Reports an unfinished video directly, without popup or waterfall. The readiness changes
        // that follow show that the icon still reacts and was not put on a cool-down.
        cinema.OnVideoComplete(false, false);
        Assert.Empty(_effects.Effects);
        Assert.True(cinema.IsShowingIcon);

        SetReady(false);
        Assert.False(cinema.IsShowingIcon);
        SetReady(true);
        Assert.True(cinema.IsShowingIcon);
    }

    [Fact]
    public void Declining_the_offer_hides_the_icon_for_300_engine_seconds_which_the_cinema_shortens_to_75_real_ones()
    {
        // The cinema effect comes first because it sets the time scale to 4, on which the length
        // of the cool-down in real time depends.
        _effects.CreateEffect<CinemaAdBuildingEffect>(900);
        DUNConstructionTrailer trailer = Building<DUNConstructionTrailer>("trailer");
        _city.City.Rig.Clocks.Backend.FrameStep = 0.25;
        Assert.Equal(4f, Time.TimeScale);

        Offer(trailer).CloseAction!();
        Assert.True(trailer.IsCoolingDown);
        Assert.False(trailer.IsShowingIcon);

        float start = Time.UnscaledTime;
        // At scale 4, 280 engine seconds are 70 real ones and 310 are 77.5. The end at 300, or 75
        // real seconds, falls between the two checks, and the range 70 to 80 would fail if the
        // cool-down ran in real time.
        _city.City.Pass(280);
        Assert.True(trailer.IsCoolingDown);
        _city.City.Pass(30);
        Assert.False(trailer.IsCoolingDown);
        Assert.True(trailer.IsShowingIcon);
        Assert.InRange(Time.UnscaledTime - start, 70f, 80f);
    }

    [Fact]
    public void A_building_under_construction_upgrading_or_being_demolished_never_shows_the_video_icon()
    {
        // An hour of construction outlasts the pass, so the building is still constructing when
        // its icon is checked.
        DUNBank building = _city.Add<DUNBank>("bank", b => b.constructionTime = 3600);
        _city.Pass();
        Assert.Equal(DUNEnums.BuildingState.Constructing, building.state);
        Assert.False(building.CanShowIcon);
        Assert.False(building.IsShowingIcon);

        building.FinishConstruction();
        _city.Pass();
        _city.Pass();
        Assert.True(building.IsShowingIcon);

        building.IsUpgrading = true;
        Assert.False(building.CanShowIcon);
        building.IsUpgrading = false;

        // Setting the state alone tells nobody, so the demolish hook is called by hand. The icon
        // must go within that call, as no pass follows.
        building.state = DUNEnums.BuildingState.Demolishing;
        building.OnDemolishStarted();
        Assert.False(building.IsShowingIcon);
    }

    [Theory]
    [InlineData(typeof(DUNBank), "watch_video_collect")]
    [InlineData(typeof(DUNCinema), "watch_video_speed")]
    [InlineData(typeof(DUNConstructionTrailer), "watch_video_crane")]
    public void Each_ad_building_lasts_900_seconds_and_offers_its_own_text(Type kind, string key)
    {
        var building = (DUNCommercialBuilding)Activator.CreateInstance(kind)!;
        // Each building has its own effect type as the type argument of DUNAdBuilding, so the
        // three share no closed type through which to read these properties. They are looked up by
        // name instead, and renaming one breaks this test at run time, not when it is compiled.
        int duration = (int)kind.GetProperty("DurationInSeconds")!.GetValue(building)!;
        string text = (string)kind.GetProperty("PopupText")!.GetValue(building)!;
        Assert.Equal(900, duration);
        Assert.Equal(key, text);
    }
}
