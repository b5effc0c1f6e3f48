/*
 * Fills and empties a house one resident at a time through a scheduled routine.
 * ResidentialBehaviour calls UpdatePeople, which compares the island's available happiness with
 * its population, and then waits a short or a long time depending on the result. The People and
 * MaxPeople setters pass each difference on to the island state, so changes during play go through
 * them, while loading writes the fields directly. The routine starts after loading or
 * construction, stops for demolition and destruction, and starts again when a demolition is
 * cancelled.
 */
using System.Collections;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// A building that houses the island's people. Residents move in one at a time while the island has
/// happiness to spare and move out when it has not, so happiness caps the population.
/// </summary>
public class DUNResidentialBuilding : DUNBuilding
{
    public const string PeopleKey = "people";
    public const string MaxPeopleKey = "maxPeople";
    public const string MaxPeopleWhenDemolishStartedKey = "maxPeopleWhenDemolishStarted";

    public int maxPeopleBaseValue;
    public int currentMaxPeople;
    public int currentPeople;
    /// <summary>
    /// Places to give back if a demolition is cancelled; 0 means that none are remembered.
    /// </summary>
    int _maxPeopleWhenDemolishStarted;
    /// <summary>
    /// The running routine, or null; it keeps a second one from being started beside it.
    /// </summary>
    IEnumerator? behaviourRoutine;
    /// <summary>
    /// Price of a level in percent of the base cost, for indices 0 to 10.
    /// </summary>
    readonly int[] _upgradeCostFactor = [100, 20, 28, 39, 55, 77, 108, 151, 211, 295, 413];

    /// <summary>The source of the residents' waiting times; a test may seed it.</summary>
    public RandomSource random = RandomSource.Shared;

    public int MaxPeople
    {
        get => currentMaxPeople;
        set
        {
            if (value == currentMaxPeople)
                return;
            // The island receives the change and not the new total: going from 10 to 12 places
            // sends 2.
            int difference = value - currentMaxPeople;
            currentMaxPeople = value;
            IslandState?.AddHousing(difference);
        }
    }

    public int People
    {
        get => currentPeople;
        set
        {
            if (value == currentPeople)
                return;
            int difference = value - currentPeople;
            currentPeople = value;
            IslandState?.AddPopulation(difference);
        }
    }

    /// <summary>Places that an upgrade to <paramref name="level"/> adds; places grow towards twice the base over five levels.</summary>
    public virtual int UpgradePeople(int level)
    {
        if (maximumLevel == 0)
            return 0;
        // The target is the base plus a fifth of it per level, less the places already there: base
        // 10 with 10 places gains 2 at level 1, and level 5 aims at 20. The integer division drops
        // fractions. The result is at least the number of levels still to climb, and not below 0.
        return Math.Max(Math.Max(0, level - currentLevel), maxPeopleBaseValue + (level * maxPeopleBaseValue / 5) - currentMaxPeople);
    }

    /// <summary>
    /// Game seconds until the next look when nobody moved; the wider range lets a settled house
    /// check less often than one that is filling or emptying.
    /// </summary>
    public virtual double UnchangedWaitTime() => random.Range(2f, 30f);

    public virtual double ChangedWaitTime() => random.Range(1f, 3f);

    public void StartResidentialBehavior()
    {
        if (behaviourRoutine != null || !Scheduler.IsAvailable)
            return;
        behaviourRoutine = ResidentialBehaviour();
        Scheduler.Instance!.StartRoutine(behaviourRoutine, SceneObject);
    }

    public void StopResidentialBehavior()
    {
        if (behaviourRoutine == null)
            return;
        IEnumerator routine = behaviourRoutine;
        // Cleared even when no scheduler is left, so a later start is not blocked by a stale
        // routine.
        behaviourRoutine = null;
        if (Scheduler.IsAvailable)
            Scheduler.Instance!.StopRoutine(routine);
    }

    IEnumerator ResidentialBehaviour()
    {
        yield return GameTime + ChangedWaitTime();
        // Endless until StopResidentialBehavior ends it. UpdatePeople runs first in each round and
        // its result picks the length of the wait.
        while (true)
            yield return GameTime + (UpdatePeople() ? ChangedWaitTime() : UnchangedWaitTime());
    }

    /// <summary>One resident moves in while happiness is to spare, one moves out when it falls short; true on a change.</summary>
    public bool UpdatePeople()
    {
        DUNIslandState? island = IslandState;
        // Without an island state both numbers are 0, which counts as balanced.
        int happiness = island?.AvailableHappiness ?? 0;
        int population = island?.Population ?? 0;
        // Moving out is the default, so a missing road empties the house whatever the happiness.
        // With a road, 21 happiness for 20 people lets one in, 20 leaves things as they are and 19
        // sends one away.
        int step = -1;
        if ((!checkForRoad || CheckForRoad()) && happiness >= population)
            step = happiness > population ? 1 : 0;
        // Kept between 0 and the places, so a full house with happiness to spare and an empty one
        // that should shrink both report no change. A house holding more people than places drops
        // straight to the limit.
        int n = Math.Max(Math.Min(currentPeople + step, currentMaxPeople), 0);
        if (n == currentPeople)
            return false;
        // The setter updates the island's population at once, so the next house to check compares
        // against the new total.
        People = n;
        Save();
        return true;
    }

    public override List<DUNEnums.BuildingProperty> ShownProperties =>
        ShowsRoadWarning
            ? [.. base.ShownProperties, DUNEnums.BuildingProperty.People, DUNEnums.BuildingProperty.Text]
            : [.. base.ShownProperties, DUNEnums.BuildingProperty.People];

    /// <summary>
    /// An idle house needs refreshing too, because its number of people changes without any action
    /// by the player.
    /// </summary>
    public override bool InfoRequiresFrequentRefresh => (state == DUNEnums.BuildingState.Normal && !IsUpgrading) || base.InfoRequiresFrequentRefresh;

    public override bool CanSpeedup => !(state == DUNEnums.BuildingState.Normal && !IsUpgrading) && base.CanSpeedup;

    public override Currencies UpgradeCost
    {
        get
        {
            // A house without activation at level 0 uses index 1, 20 %, so a base cost of 1000
            // gives 200; at level 1 it uses 28 % and costs 280.
            int index = activatable ? currentLevel : currentLevel + 1;
            try
            {
                decimal cash = baseUpgradeCost.GetValue(DUNGameState.CashCurrency) * _upgradeCostFactor[index] * 0.01m;
                return new Currencies(DUNGameState.CashCurrency, Math.Ceiling(cash));
            }
            catch (Exception e) when (e is IndexOutOfRangeException or OverflowException)
            {
                throw new InvalidOperationException(string.Format("[{0}|{2}]: {1}", SceneObject.Name, e.Message, stringReference), e);
            }
        }
    }

    public override void OnSerialize(Dictionary<string, object?> dictionary)
    {
        base.OnSerialize(dictionary);
        dictionary[PeopleKey] = currentPeople;
        dictionary[MaxPeopleKey] = currentMaxPeople;
        // The key is removed at 0, so a dictionary that still holds an earlier value does not
        // bring it back on load.
        if (_maxPeopleWhenDemolishStarted != 0)
            dictionary[MaxPeopleWhenDemolishStartedKey] = _maxPeopleWhenDemolishStarted;
        else
            dictionary.Remove(MaxPeopleWhenDemolishStartedKey);
    }

    public override void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        base.OnDeserialize(dictionary);
        // Written to the fields, here and below, because the setters would report the loaded
        // people and places to the island as new ones.
        if (dictionary.TryGetValue(PeopleKey, out object? people) && people is int residents)
            currentPeople = residents;
        if (dictionary.TryGetValue(MaxPeopleKey, out object? places) && places is int housing)
            currentMaxPeople = housing;
        if (dictionary.TryGetValue(MaxPeopleWhenDemolishStartedKey, out object? remembered) && remembered is int before)
            _maxPeopleWhenDemolishStarted = before;
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        if (this && state == DUNEnums.BuildingState.Normal)
            StartResidentialBehavior();
    }

    public override void OnConstructionCompleted()
    {
        base.OnConstructionCompleted();
        // Set through the property so that the island gains the housing; the residents then arrive
        // one by one.
        MaxPeople = maxPeopleBaseValue;
        StartResidentialBehavior();
    }

    public override void OnDemolishStarted()
    {
        base.OnDemolishStarted();
        StopResidentialBehavior();
        // Must be remembered before MaxPeople is set to 0 below. The routine is already stopped,
        // so nobody moves in meanwhile.
        _maxPeopleWhenDemolishStarted = currentMaxPeople;
        People = 0;
        MaxPeople = 0;
    }

    public override void OnDemolishCancelled()
    {
        base.OnDemolishCancelled();
        // The places come back at once and the island regains its housing. The residents do not:
        // People was set to 0, and the restarted routine fills the house again.
        MaxPeople = _maxPeopleWhenDemolishStarted;
        _maxPeopleWhenDemolishStarted = 0;
        StartResidentialBehavior();
    }

    public override void OnUpgradeCompleted(double time)
    {
        base.OnUpgradeCompleted(time);
        // The base call comes first because UpgradePeople is asked about currentLevel, the level
        // just reached. The sum goes through the setter, which reports the added places to the
        // island.
        MaxPeople += UpgradePeople(currentLevel);
    }

    protected override void OnDestroyed()
    {
        StopResidentialBehavior();
        base.OnDestroyed();
    }

    public override string InfoText()
    {
        if (state == DUNEnums.BuildingState.Normal)
        {
            if (IsUpgrading)
                return base.InfoText();
            if (checkForRoad && !CheckForRoad())
                return Localization.GetText("building_needs_road");
            var lines = new List<string>
            {
                string.Format(Localization.GetText("residential_people"), currentPeople, currentMaxPeople),
                string.Format(Localization.GetText("building_current_upgrade_level"), currentLevel, maximumLevel),
            };
            if (CanUpgrade)
            {
                lines.Add(string.Format(Localization.GetText("building_upgrade_option"), currentLevel + 1, DUNUtilities.LocalizedString(UpgradeCost)));
                lines.Add(string.Format(Localization.GetText("building_upgrade_option_residential"), UpgradePeople(currentLevel + 1)));
            }
            return string.Join("\n", lines);
        }
        if (state == DUNEnums.BuildingState.Preview)
        {
            // A preview has no residents or places of its own yet, so it quotes the configured
            // base value and construction time.
            return base.InfoText() + "\n" + Localization.GetText("people") + ": " + maxPeopleBaseValue
                + "\n" + Localization.GetText("construction_time") + ": " + Formatter.FormatTimeLeft((long)constructionTime);
        }
        return base.InfoText();
    }
}
