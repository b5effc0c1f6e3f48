/*
 * Runs the port's cycle of wait, tap and pay around a scripted boat. ProfitLoopBehaviour waits for
 * the boat to be idle, shows the icon, waits for the click and calls CollectProfit, which launches
 * the boat again and so leads into the next wait. A gold catch is rolled when the icon appears, is
 * held in _haveGold until it is collected, and is limited by a timestamp in game storage that the
 * ports share. Loading creates the boat before deciding whether to launch it.
 */
using System.Collections;
using DUN;
using ROVA;
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// The port: a commercial building whose fishing boat must be back before its profit can be collected.
/// Each collection sends the boat out again and pays the full profit; now and then the catch is a gold
/// piece instead, at most once every eight hours for all ports together.
/// </summary>
public class DUNPort : DUNCommercialBuilding
{
    /// <summary>
    /// In seconds: 8 × 3600.
    /// </summary>
    public const double GoldInterval = 28800.0;
    public const string LastCollectTimeKey = "LastCollectTime";
    public const string SpawnedKey = "Spawned";
    public const string RabbitHoleKey = "RabbitHole";
    public const string BunnyTimeKey = "BunnyTime";

    // A boat that left this recently before the island was closed is sent out again on load.
    const double RelaunchWindow = 60;

    public SceneObject? fishingBoatTemplate;
    public Direction[] pathOverride = [];
    public Direction idleDirectionOverride;
    public int vehicleStartOffsetU;
    public int vehicleStartOffsetV;
    public SceneObject? goldTemplate;
    ScriptedVehicle? _vehicle;
    /// <summary>
    /// UTC seconds of the last collection, or 0 when none is known.
    /// </summary>
    double _lastCollectTime;
    /// <summary>
    /// True while the waiting catch is gold; saved, so a reload neither loses the piece nor rolls
    /// for another.
    /// </summary>
    bool _haveGold;

    public ScriptedVehicle? Vehicle => _vehicle;

    public bool HaveGold => _haveGold;

    static Dictionary<string, object?> RabbitHole
    {
        get
        {
            Dictionary<string, object?> root = SimulationStorage.Root(StorageLifecycle.Game);
            if (root.TryGetValue(RabbitHoleKey, out object? stored) && stored is Dictionary<string, object?> map)
                return map;
            var created = new Dictionary<string, object?>();
            // The new map is put into the root at once, so what callers write into it lands in
            // game storage.
            root[RabbitHoleKey] = created;
            return created;
        }
    }

    /// <summary>UTC seconds from which the next gold piece may be caught (the last one plus the interval).</summary>
    public static double GetGoldSpawnTimestamp()
    {
        Dictionary<string, object?> hole = RabbitHole;
        if (hole.TryGetValue(BunnyTimeKey, out object? stored) && stored is double last)
            return last + GoldInterval;
        // The first query starts the clock, so a new game waits a full interval for gold: first
        // asked at 1000, this answers 29800.
        double now = Timing.UtcNow;
        hole[BunnyTimeKey] = now;
        return now + GoldInterval;
    }

    public static void SetGoldSpawnTimestamp() => RabbitHole[BunnyTimeKey] = Timing.UtcNow;

    public void CreateVehicle()
    {
        if (fishingBoatTemplate == null || tile?.Grid is not { } grid)
            return;
        SceneObject? boat = TemplateObjects.Copy(fishingBoatTemplate);
        if (boat == null)
            return;
        ScriptedVehicle? vehicle = boat.GetComponent<ScriptedVehicle>();
        if (vehicle == null)
        {
            Log.Error("Failed to instantiate a the boat.");
            SceneObject.Destroy(boat);
            return;
        }
        // An empty override keeps the template's own path, while the idle direction is replaced in
        // any case. Both are set before SpawnAt places the boat.
        if (pathOverride.Length > 0)
            vehicle.path = pathOverride;
        vehicle.idleDirection = idleDirectionOverride;
        boat.Transform.SetParent(grid.Transform);
        GridIndex at = tile.Index;
        vehicle.SpawnAt(SceneObject.Name, null, grid, new GridPoint(at.u + vehicleStartOffsetU, at.v + vehicleStartOffsetV));
        _vehicle = vehicle;
    }

    public void Launch()
    {
        if (_vehicle != null)
            _vehicle.Launch();
    }

    /// <summary>
    /// A missing boat counts as one at sea, so a port without a boat keeps waiting.
    /// </summary>
    public override bool HasTimeLeft => _vehicle == null || !_vehicle.IsIdle;

    public override string TimeLeftString => HasTimeLeft ? Localization.GetText("port_wait_for_boat") : "0:00";

    public override void ShowProfitIcon()
    {
        // With a random value spread evenly over 0 to 1, about 70 % of the rolls pass, and then
        // the shared time decides. The clock restarts when gold is caught, not when it is
        // collected, so the other ports are held back while this piece still waits for its tap.
        if (!_haveGold && random.Value > 0.3f && GetGoldSpawnTimestamp() < Timing.UtcNow)
        {
            SetGoldSpawnTimestamp();
            _haveGold = true;
            Save();
        }
        if (_haveGold)
            GridTileIcon.Instance(this).SetIcon(ProfitIconKey, DUNEnums.BuildingIcon.Currency, goldTemplate, ProfitIconPriority, ClickProfitIcon);
        else
            ShowProfitIconBase();
    }

    public override void CollectProfit(Currencies profit, bool maxed, int percentage)
    {
        Launch();
        if (_haveGold)
        {
            // Gold replaces the profit and just the XP is kept: 200 cash with 5 XP becomes 1 gold
            // with 5 XP.
            var piece = new Currencies(DUNGameState.GoldCurrency, 1m);
            if (profit.ContainsPositive(DUNGameState.XPCurrency))
                piece = (piece + new Currencies(DUNGameState.XPCurrency, profit.GetValue(DUNGameState.XPCurrency)))!;
            profit = piece;
            DUNGameStats.InstanceIfAvailable?.IncrementGoldEarned_Ports();
            _haveGold = false;
        }
        base.CollectProfit(profit, maxed, percentage);
        _lastCollectTime = Timing.UtcNow;
        Save();
    }

    /// <summary>Waits one frame, then until the boat is in port and idle.</summary>
    public override IEnumerator WaitForProfit()
    {
        yield return null;
        // Looks again after each half second of game time.
        while (_vehicle == null || !_vehicle.IsIdle)
            yield return GameTime + 0.5;
    }

    /// <summary>The port pays its whole profit once per round trip of the boat, whatever the cycle's length.</summary>
    public override IEnumerator ProfitLoopBehaviour()
    {
        if (profitTime <= 0)
        {
            Log.Warning(string.Format("{1}: profitTime({0}) should not be <= 0", profitTime, SceneObject.Name));
            yield break;
        }
        while (true)
        {
            profitRoutine = WaitForProfit();
            yield return profitRoutine;
            profitRoutine = null;
            // With nothing to pay the cycle starts over; the first yield in WaitForProfit keeps
            // this from looping endlessly within one frame.
            if (Profit.IsEmpty())
                continue;
            ShowProfitIcon();
            clickRoutine = ClickWait();
            yield return clickRoutine;
            clickRoutine = null;
            HideProfitIcon();
            // Pays Profit in full. The accumulated currentProfit merely decides the maxed flag,
            // which is true when it leaves nothing of Profit missing.
            CollectProfit(Profit, Profit.MissingCurrencies(currentProfit).IsEmpty(), 100);
            Save();
        }
    }

    public override void OnSerialize(Dictionary<string, object?> dictionary)
    {
        base.OnSerialize(dictionary);
        dictionary[LastCollectTimeKey] = _lastCollectTime;
        dictionary[SpawnedKey] = _haveGold;
    }

    public override void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        base.OnDeserialize(dictionary);
        // A missing time becomes 0, which lies far outside RelaunchWindow and so causes no launch
        // on load.
        _lastCollectTime = dictionary.TryGetValue(LastCollectTimeKey, out object? last) && last is double time ? time : 0;
        _haveGold = dictionary.TryGetValue(SpawnedKey, out object? spawned) && spawned is true;
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        if (!this)
            return;
        if (_vehicle == null)
            CreateVehicle();
        // Launch does nothing without a boat, hence the creation just above. A collection 40 s ago
        // sends the boat out again, one 90 s ago does not, and a port still awaiting activation is
        // left alone.
        if ((!activatable || Activated) && Timing.UtcNow - _lastCollectTime < RelaunchWindow)
            Launch();
    }

    public override void OnUpgradeCompleted(double time)
    {
        base.OnUpgradeCompleted(time);
        // Level 1 of an activatable port is its activation, which starts the first trip; later
        // trips start from CollectProfit.
        if (activatable && currentLevel == 1)
            Launch();
    }
}
