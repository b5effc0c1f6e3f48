using DunmereTests.Persistence;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.Engine;

/// <summary>
/// An island with a game clock, a crane manager, an audio manager that records what it plays, and a
/// destroyer, for the life of buildings. Templates "house" (2×2 happiness building, 600 s to build,
/// 60 s to demolish) and "site" (its construction site) and "road1" are registered.
/// </summary>
public sealed class BuildingRig : IDisposable
{
    // Installed after the host starts: starting a host puts its own silent device in place.
    readonly RecordingAudioDevice _device;

    public BuildingRig(Action<BuildingRig>? beforeStart = null, Action<HappinessBuilding>? house = null)
    {
        Rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20, start: false);
        _device = new RecordingAudioDevice();
        Clock = new SceneObject("Timing").AddComponent<Timing>();
        Cranes = new SceneObject("Cranes").AddComponent<DUNBuilderManager>();
        Audio = new SceneObject("Audio").AddComponent<DUNAudioManager>();
        Audio.Clips = Enum.GetValues<DUNEnums.AudioClipType>()
            .Select(t => new DUNAudioManager.AudioClipDetails { Type = t, Clip = AudioClip.CreateSilent(t.ToString(), 0.01f) })
            .ToArray();
        Destroyer = Rig.IslandObject.AddComponent<Destroyer>();
        Destroyer.builder = Rig.Builder;
        Rig.Island.destroyer = Destroyer;
        Site = Rig.AddTemplate("site", 2, 2, serializing: false);
        Rig.AddTemplate("road1", extra: o => o.AddComponent<ROVA.Road>());
        Rig.AddTemplate("house", 2, 2, extra: o =>
        {
            var b = o.AddComponent<HappinessBuilding>();
            b.constructionTime = 600;
            b.demolishTime = 60;
            b.destructible = true;
            b.baseHappinessValue = 10;
            b.constructionTemplate = Site;
            o.AddComponent<Clickable>();
            o.AddComponent<MessageProbe>();
            house?.Invoke(b);
        });
        beforeStart?.Invoke(this);
        Rig.Start();
    }

    public IslandRig Rig { get; }

    public Timing Clock { get; }

    public DUNBuilderManager Cranes { get; }

    public DUNAudioManager Audio { get; }

    public Destroyer Destroyer { get; }

    public SceneObject Site { get; }

    public List<string> Sounds => _device.Played;

    public static StorageFolder.MovableClock Wall => (StorageFolder.MovableClock)WallClock.Current;

    /// <summary>Lets game time run on (the game clock follows the wall clock) and runs a frame.</summary>
    public void Pass(double seconds)
    {
        Wall.Advance(TimeSpan.FromSeconds(seconds));
        Rig.Run.Step();
    }

    /// <summary>Places a copy of the template as the player does: a preview tile put down on the grid.</summary>
    public HappinessBuilding Place(string name, int u, int v)
    {
        SceneObject copy = TemplateObjects.Copy(Rig.Manager.GetTemplateWithName(name)!)!;
        copy.Name = name;
        GridTile tile = copy.GetComponent<GridTile>()!;
        tile.CurrentStatus = DUNEnums.Status.Preview;
        Assert.True(Rig.Builder.BuildAt(tile, new GridIndex(u, v), false, false), "could not place " + name);
        return copy.GetComponent<HappinessBuilding>()!;
    }

    /// <summary>A building placed and constructed to the end.</summary>
    public HappinessBuilding Built(int u, int v)
    {
        HappinessBuilding b = Place("house", u, v);
        Pass(b.constructionTime + 1);
        Rig.Run.Step();
        Assert.Equal(DUNEnums.BuildingState.Normal, b.state);
        return b;
    }

    public static Dictionary<string, object?> Saved(Building b) => (Dictionary<string, object?>)IslandRig.Root[b.StorageKey]!;

    public void Dispose()
    {
        try
        {
            Rig.Dispose();
        }
        finally
        {
            _device.Dispose();
        }
    }
}

/// <summary>Notes the building-life messages its object hears, in order.</summary>
public sealed class MessageProbe : Component
{
    public List<string> Heard { get; } = [];

    void OnConstructionStarted() => Heard.Add("OnConstructionStarted");

    void OnConstructionCompleted() => Heard.Add("OnConstructionCompleted");

    void OnUpgradeStarted() => Heard.Add("OnUpgradeStarted");

    void OnUpgradeCompleted(double time) => Heard.Add("OnUpgradeCompleted");

    void OnDemolishStarted() => Heard.Add("OnDemolishStarted");

    void OnDemolishCompleted() => Heard.Add("OnDemolishCompleted");

    void OnDemolishCancelled() => Heard.Add("OnDemolishCancelled");

    void OnSpeedupPurchased() => Heard.Add("OnSpeedupPurchased");
}
