using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation;

/// <summary>
/// A running city with its game state and the main island, where buildings stand under the island's
/// object (so they find its state) and finish their construction at the first frame.
/// </summary>
public sealed class CityBuildings : IDisposable
{
    public CityBuildings()
    {
        City = new CityFixture();
        Start();
    }

    public CityFixture City { get; }

    public DUNGameState State { get; private set; } = null!;

    public DUNIslandState Island { get; private set; } = null!;

    public IconManager Icons { get; private set; } = null!;

    /// <summary>The game state, the island and the plings, as a fresh start (or a restart) has them.</summary>
    public void Start()
    {
        State = City.AddGameState();
        Island = City.AddIsland(global::Island.MainIsland);
        Icons = City.Rig.Clocks.Add<IconManager>("Icons");
    }

    /// <summary>A building of the island, configured before its first frame; constructed at once unless stated otherwise.</summary>
    public T Add<T>(string key, Action<T>? configure = null, DUNEnums.BuildingState state = DUNEnums.BuildingState.Constructing)
        where T : Building, new()
    {
        T building = City.AddBuilding<T>(key, key, state);
        building.Transform.SetParent(Island.Transform);
        building.constructionTime = 0;
        configure?.Invoke(building);
        return building;
    }

    /// <summary>
    /// A building on a 2 × 2 tile whose front cell is (<paramref name="u"/>, <paramref name="v"/>), for the
    /// rules that ask which land block it stands on.
    /// </summary>
    public T AddOnTile<T>(string key, int u, int v, Action<T>? configure = null, DUNEnums.BuildingState state = DUNEnums.BuildingState.Normal)
        where T : Building, new()
    {
        var obj = new SceneObject(key, Island.Transform);
        obj.SetActive(false);
        GridTile tile = obj.AddComponent<GridTile>();
        tile.gridSizeU = 2;
        tile.gridSizeV = 2;
        obj.AddComponent<Serializing>().StorageKey = key;
        T building = obj.AddComponent<T>();
        building.state = state;
        configure?.Invoke(building);
        obj.SetActive(true);
        tile.Index = new GridIndex(u, v);
        return building;
    }

    /// <summary>The island's land blocks; the given ones (numbered from 1, row by row) are bought.</summary>
    public DUNExpansions AddExpansions(params int[] unlocked)
    {
        DUNExpansions expansions = Island.SceneObject.AddComponent<DUNExpansions>();
        expansions.initialUnlocks = [.. unlocked];
        return expansions;
    }

    /// <summary>Lets <paramref name="seconds"/> of wall-clock (and game) time pass and runs a frame.</summary>
    public void Pass(double seconds = 0)
    {
        if (seconds > 0)
            City.AdvanceSeconds(seconds);
        City.Pass();
    }

    /// <summary>Runs <paramref name="steps"/> frames, each after <paramref name="seconds"/> of time.</summary>
    public void Run(int steps, double seconds)
    {
        for (int i = 0; i < steps; i++)
            Pass(seconds);
    }

    /// <summary>Saves, keeps the game closed for <paramref name="closedFor"/> and starts the clock, scheduler and city state again.</summary>
    public void Restart(TimeSpan closedFor)
    {
        City.Rig.Clocks.Restart(closedFor);
        City.Rig.Clocks.StartClock();
        City.Rig.Clocks.Add<VARNE.Scheduling.Scheduler>("Scheduler");
        Start();
    }

    public decimal Balance(string currency) => State.Balance.GetValue(currency);

    public void Dispose() => City.Dispose();
}
