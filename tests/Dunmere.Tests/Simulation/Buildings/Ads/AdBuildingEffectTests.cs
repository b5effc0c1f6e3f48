/*
 * Follows timed building effects from CreateEffect through storage and a simulated restart to
 * their end. AddManager builds the effect manager under a fixed storage key, so calling it again
 * after _city.Restart yields a manager that loads what the earlier one stored. The effects act on
 * shared state, such as the game clock, the time scale, extra collects and the crane count, and
 * the tests read their outcome there. The last two tests feed stored data straight into the list
 * and an effect, without a manager.
 */
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings.Ads;

public sealed class AdBuildingEffectTests : IDisposable
{
    readonly CityBuildings _city = new();

    /// <summary>
    /// The extra collects and the time scale are static and outlive the city, so an effect still
    /// running at the end of a test would leak into the next one.
    /// </summary>
    public void Dispose()
    {
        DUNCommercialBuilding.DisableMultipleCollect();
        Time.TimeScale = 1;
        _city.Dispose();
    }

    /// <summary>
    /// The object is inactive while the key and _serializing are set, so the manager cannot start
    /// before it has its storage. Callers run _city.Pass() afterwards, before they use the manager.
    /// </summary>
    DUNAdBuildingEffectManager AddManager()
    {
        var obj = new SceneObject("Effects");
        obj.SetActive(false);
        Serializing serializing = obj.AddComponent<Serializing>();
        serializing.StorageKey = "AdBuildingEffects";
        DUNAdBuildingEffectManager manager = obj.AddComponent<DUNAdBuildingEffectManager>();
        manager._serializing = serializing;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The manager's stored entry in the current game storage, looked up on each read so that it is
    /// also right after a restart. The cast throws if nothing has been stored under the key.
    /// </summary>
    static Dictionary<string, object?> Record => (Dictionary<string, object?>)Storage.Get(StorageLifecycle.Game)!.Root["AdBuildingEffects"]!;

    /// <summary>
    /// Effects are stored as objects of their own class, so a class absent from the registry could
    /// not be counted on to come back after a restart.
    /// </summary>
    [Fact]
    public void The_effect_classes_are_known_to_the_registry_of_stored_classes()
    {
        Assert.True(StorableRegistry.IsRegistered(typeof(DUNAdBuildingEffectManager.AdBuildingEffects)));
        Assert.True(StorableRegistry.IsRegistered(typeof(BankAdBuildingEffect)));
        Assert.True(StorableRegistry.IsRegistered(typeof(CinemaAdBuildingEffect)));
        Assert.True(StorableRegistry.IsRegistered(typeof(ConstructionTrailerAdBuildingEffect)));
    }

    [Fact]
    public void A_cinema_effect_doubles_the_game_clock_across_a_restart_until_its_wall_clock_end()
    {
        DUNAdBuildingEffectManager manager = AddManager();
        _city.Pass();
        var started = new List<AdBuildingEffect>();
        manager.OnEffectStarted += started.Add;
        manager.CreateEffect<CinemaAdBuildingEffect>(900);

        Assert.Single(started);
        Assert.Equal(2.0, Timing.Instance!.GameScale);
        Assert.Equal(4f, Time.TimeScale);
        Assert.IsType<DUNAdBuildingEffectManager.AdBuildingEffects>(Record[DUNAdBuildingEffectManager.EffectsKey]);

        _city.Restart(TimeSpan.FromSeconds(300));
        // The restart puts the scale back to 1, which shows that the 2.0 found later comes from
        // the loaded effect and is no leftover.
        Assert.Equal(1.0, Timing.Instance!.GameScale);
        DUNAdBuildingEffectManager loaded = AddManager();
        _city.Pass();
        var ended = new List<AdBuildingEffect>();
        loaded.OnEffectEnded += ended.Add;
        Assert.IsType<CinemaAdBuildingEffect>(Assert.Single(loaded.Effects));
        Assert.True(loaded.IsEffectActive<CinemaAdBuildingEffect>());
        Assert.False(loaded.IsEffectActive<BankAdBuildingEffect>());
        Assert.Equal(2.0, Timing.Instance!.GameScale);

        // 300 of the 900 s went by during the restart, so 600 are left and 601 passes the end. A
        // duration counted anew from the load would still be running.
        _city.Pass(601);
        Assert.Single(ended);
        Assert.Empty(loaded.Effects);
        Assert.Equal(1.0, Timing.Instance!.GameScale);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_effect_whose_end_passed_while_the_game_was_closed_is_dropped_on_load()
    {
        DUNAdBuildingEffectManager manager = AddManager();
        _city.Pass();
        manager.CreateEffect<BankAdBuildingEffect>(900);
        Assert.Equal(1, DUNCommercialBuilding.ExtraCollectTimes);
        // The count is static and a simulated restart stays in the same process. Without this
        // reset the check for 0 below would see what the first manager set.
        DUNCommercialBuilding.DisableMultipleCollect();

        // One second past the 900 s end, so the effect is over before the new manager loads it.
        _city.Restart(TimeSpan.FromSeconds(901));
        DUNAdBuildingEffectManager loaded = AddManager();
        _city.Pass();

        Assert.Empty(loaded.Effects);
        Assert.Equal(0, DUNCommercialBuilding.ExtraCollectTimes);
        Assert.Empty((DUNAdBuildingEffectManager.AdBuildingEffects)Record[DUNAdBuildingEffectManager.EffectsKey]!);
    }

    [Fact]
    public void A_restored_construction_trailer_effect_adds_no_second_crane()
    {
        DUNBuilderManager cranes = _city.City.AddCranes();
        DUNAdBuildingEffectManager manager = AddManager();
        _city.Pass();
        manager.CreateEffect<ConstructionTrailerAdBuildingEffect>(900);
        Assert.Equal(6, cranes.MaxBuildCount);

        _city.Restart(TimeSpan.FromSeconds(60));
        DUNBuilderManager loadedCranes = _city.City.AddCranes();
        DUNAdBuildingEffectManager loaded = AddManager();
        _city.Pass();

        Assert.True(loaded.IsEffectActive<ConstructionTrailerAdBuildingEffect>());
        // The crane was already counted before the restart. Starting the effect afresh on load
        // would add it again and give 7.
        Assert.Equal(6, loadedCranes.MaxBuildCount);
    }

    [Fact]
    public void Stored_entries_that_are_not_known_effects_are_dropped_with_an_error()
    {
        var list = new DUNAdBuildingEffectManager.AdBuildingEffects();
        var effect = new BankAdBuildingEffect();
        // Three entries are read: a plain dictionary without a class, a real effect, and a string
        // that only names a type. The effect must come through as the same object, and the other
        // two must be dropped with one error each.
        effect.SetStartAndEndTimes(WallClock.UtcNow, WallClock.UtcNow.AddMinutes(5));
        ((IStorable)list).FromStorage(new Dictionary<string, object?>
        {
            ["0"] = new Dictionary<string, object?> { ["StartTime"] = 1L },
            ["1"] = effect,
            ["2"] = "System.Diagnostics.Process",
        });

        Assert.Same(effect, Assert.Single(list));
        Assert.Equal(2, _city.City.Log.Of(LogType.Error).Count(e => e.Contains("not a known effect", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_effect_keeps_its_times_when_the_stored_ones_are_missing_or_impossible()
    {
        var effect = new CinemaAdBuildingEffect();
        var start = new DateTime(2024, 3, 7, 12, 0, 0, DateTimeKind.Utc);
        effect.SetStartAndEndTimes(start, start.AddSeconds(900));
        Dictionary<string, object?> stored = effect.ToStorage();
        Assert.Equal(start.Ticks, stored[AdBuildingEffect.StartTimeKey]);

        // long.MaxValue lies beyond the largest tick count a DateTime can hold, and "soon" is no
        // number. Both are refused without an exception, and the 900 s set before stay in place.
        effect.FromStorage(new Dictionary<string, object?> { [AdBuildingEffect.EndTimeKey] = long.MaxValue, [AdBuildingEffect.StartTimeKey] = "soon" });
        Assert.Equal(start, effect.StartDateTime);
        Assert.Equal(start.AddSeconds(900), effect.EndDateTime);
    }
}
