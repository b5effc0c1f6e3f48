using DUN;
using Stage;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// One island's population, housing, jobs, employees, happiness and transport. While the island
/// propagates, every change is also added to the game state's global value, so the globals are the
/// sums over the islands.
/// </summary>
public class DUNIslandState : IslandState
{
    public const string HappinessKey = "Happiness";
    public const string PopulationKey = "Population";
    public const string HousingKey = "Housing";
    public const string EmployeesKey = "Employees";
    public const string JobsKey = "Jobs";
    public const string TransportKey = "Transport";
    public const string PropagateKey = "Propagate";
    public const string StorageKeySuffix = "State";

    public int baseTransport = 1000000;
    public int baseHappiness;
    public bool infiniteTransport = true;
    public bool propagate = true;

    DUNGameState? _gameState;

    DUNGameState? GameState => _gameState != null ? _gameState : _gameState = DUNGameState.InstanceIfAvailable;

    /// <summary>The storage key of an island's state: its enumeration name followed by "State".</summary>
    public static string StorageKeyFor(Island island) => island + StorageKeySuffix;

    public int Happiness { get => GetValue(HappinessKey, 0); set => SetValue(HappinessKey, value); }

    public int Population { get => GetValue(PopulationKey, 0); set => SetValue(PopulationKey, value); }

    public int Housing { get => GetValue(HousingKey, 0); set => SetValue(HousingKey, value); }

    public int Employees { get => GetValue(EmployeesKey, 0); set => SetValue(EmployeesKey, value); }

    public int Jobs { get => GetValue(JobsKey, 0); set => SetValue(JobsKey, value); }

    public int Transport { get => GetValue(TransportKey, 0); set => SetValue(TransportKey, value); }

    /// <summary>Whether the island's values count in the global sums; switching it moves them in or out.</summary>
    public bool Propagate
    {
        get => GetValue(PropagateKey, false);
        set
        {
            bool old = Propagate;
            SetValue(PropagateKey, value);
            if (Propagate != old)
                AddGlobalValues(value ? 1 : -1);
        }
    }

    public void AddHappiness(int n)
    {
        Happiness += n;
        if (Propagate)
            GameState?.AddGlobalHappiness(n);
    }

    public void AddPopulation(int n)
    {
        Population += n;
        if (Propagate)
            GameState?.AddGlobalPopulation(n);
    }

    public void AddHousing(int n)
    {
        Housing += n;
        if (Propagate)
            GameState?.AddGlobalHousing(n);
    }

    public void AddEmployees(int n)
    {
        Employees += n;
        if (Propagate)
            GameState?.AddGlobalEmployees(n);
    }

    public void AddJobs(int n)
    {
        Jobs += n;
        if (Propagate)
            GameState?.AddGlobalJobs(n);
    }

    public void AddTransport(int n) => Transport += n;

    /// <summary>The island's residents plus what it may draw of the other islands' people without a job there.</summary>
    public int AvailablePopulation
    {
        get
        {
            DUNGameState? state = GameState;
            if (infiniteTransport)
                return state?.GlobalPopulation ?? 0;
            return Available(Population, Jobs, state?.GlobalPopulation ?? 0, state?.GlobalJobs ?? 0);
        }
    }

    /// <summary>The island's happiness plus what it may draw of the other islands' happiness beyond their housing.</summary>
    public int AvailableHappiness
    {
        get
        {
            DUNGameState? state = GameState;
            if (infiniteTransport)
                return state?.GlobalHappiness ?? 0;
            return Available(Happiness, Housing, state?.GlobalHappiness ?? 0, state?.GlobalHousing ?? 0);
        }
    }

    int Available(int own, int ownUse, int global, int globalUse)
    {
        int transport = Transport;
        if (transport <= 0)
            return own;
        int surplus = global - globalUse - (own - ownUse);
        return surplus > 0 ? own + Math.Min(surplus, transport) : own;
    }

    public void AddGlobalValues(int factor)
    {
        DUNGameState? state = GameState;
        if (state == null)
            return;
        state.GlobalPopulation += factor * Population;
        state.GlobalHousing += factor * Housing;
        state.GlobalHappiness += factor * Happiness;
        state.GlobalEmployees += factor * Employees;
        state.GlobalJobs += factor * Jobs;
    }

    /// <summary>The sum of the profit per hour of the commercial buildings on the current island.</summary>
    public Currencies CalculateProfitPerHour()
    {
        Currencies sum = new();
        foreach (DUNCommercialBuilding building in SceneObject.FindObjectsOfType<DUNCommercialBuilding>())
        {
            if (building.SceneObject.Scene == SceneObject.Scene)
                sum = (sum + building.ProfitPerHour)!;
        }
        return sum;
    }

    /// <summary>Recounts the island's values from the buildings of the loaded scenes, correcting the globals by the same differences.</summary>
    public void LoadValuesFromBuildings()
    {
        int employees = 0, jobs = 0;
        foreach (DUNCommercialBuilding building in SceneObject.FindObjectsOfType<DUNCommercialBuilding>())
        {
            employees += building.currentEmployees;
            jobs += building.currentMaxEmployees;
        }
        if (employees != Employees || jobs != Jobs)
        {
            Log.Warning(string.Format("Employees gamestate values changed from {2}/{3} to {0}/{1}.", employees, jobs, Employees, Jobs));
            if (Propagate)
                GameState?.AddGlobalJobs(jobs - Jobs);
            Jobs = jobs;
            if (Propagate)
                GameState?.AddGlobalEmployees(employees - Employees);
            Employees = employees;
        }

        int people = 0, places = 0;
        foreach (DUNResidentialBuilding building in SceneObject.FindObjectsOfType<DUNResidentialBuilding>())
        {
            people += building.currentPeople;
            places += building.currentMaxPeople;
        }
        if (people != Population || places != Housing)
        {
            if (Propagate)
                GameState?.AddGlobalHousing(places - Housing);
            Housing = places;
            if (Propagate)
                GameState?.AddGlobalPopulation(people - Population);
            Population = people;
        }

        int happiness = baseHappiness;
        foreach (DUNBuilding building in SceneObject.FindObjectsOfType<DUNBuilding>())
            happiness += building.Happiness;
        foreach (DUNScenery scenery in SceneObject.FindObjectsOfType<DUNScenery>())
            happiness += scenery.happiness;
        if (happiness != Happiness)
        {
            Log.Warning(string.Format("Happiness gamestate value changed from {1} to {0}.", happiness, Happiness));
            if (Propagate)
                GameState?.AddGlobalHappiness(happiness - Happiness);
            Happiness = happiness;
        }
    }

    /// <summary>The stored state of any island; an empty map (not stored) for an island never played.</summary>
    public static Dictionary<string, object?> GetDictionary(Island island) =>
        SimulationStorage.Root(StorageLifecycle.Game).TryGetValue(StorageKeyFor(island), out object? value)
        && value is Dictionary<string, object?> map
            ? map
            : [];

    protected override void OnNewGameState()
    {
        SetValue(PropagateKey, propagate);
        SetValue(HappinessKey, 0);
        SetValue(PopulationKey, 0);
        SetValue(HousingKey, 0);
        SetValue(EmployeesKey, 0);
        SetValue(JobsKey, 0);
        SetValue(TransportKey, baseTransport);
        if (baseHappiness != 0)
            AddHappiness(baseHappiness);
    }
}
