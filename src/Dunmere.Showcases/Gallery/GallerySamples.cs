using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Sample content for the gallery's speed-up, queue and level-up popups: buildings of the catalogue made
/// under a hidden holder of the gallery's own (never on the island), and builds that end a few minutes on.
/// </summary>
public static class GallerySamples
{
    sealed class RunState
    {
        public SceneObject? _holder;
        public readonly Dictionary<string, DUNBuilding> _made = new(StringComparer.Ordinal);
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref SceneObject? _holder => ref InScope._holder;
    static Dictionary<string, DUNBuilding> _made => InScope._made;

    /// <summary>The catalogue's building of that name, made once for the gallery.</summary>
    public static DUNBuilding? Building(string name)
    {
        if (_made.TryGetValue(name, out DUNBuilding? made) && made)
            return made;
        CatalogueEntry? entry = BuildingCatalogue.Entries.FirstOrDefault(e => e.Name == name);
        if (entry == null)
        {
            Log.Error($"The gallery's sample building '{name}' is not in the catalogue.");
            return null;
        }
        if (!_holder)
        {
            _holder = new SceneObject("Gallery samples");
            _holder.SetActive(false);
        }
        SceneObject o = BuildingCatalogue.Build(entry, _holder!.Transform);
        o.Transform.SetParent(_holder.Transform);
        DUNBuilding? building = o.GetComponent<DUNBuilding>();
        if (building != null)
            _made[name] = building;
        return building;
    }

    /// <summary>Buildings of the catalogue, in the order named; unknown names left out.</summary>
    public static List<DUNBuilding> Buildings(params string[] names) =>
        [.. names.Select(Building).Where(b => b != null).Select(b => b!)];

    /// <summary>A running build of a catalogue template ending that many seconds from now on the game clock.</summary>
    public static DUNBuilderManager.BuildInfo Build(string name, double seconds)
    {
        // The requested popup may open before the island behind it has woken its clock.
        GameManagers.EnsureClocks();
        return new()
        {
            template = Building(name)?.SceneObject,
            serializationKey = "gallery " + name,
            finishTime = Timing.time + seconds,
            state = DUNEnums.BuildingState.Constructing,
        };
    }

    /// <summary>The building speed-up popup filled with a house going up: cash and gold, or the video alone.</summary>
    public static void OpenBuildingSpeedup(GameUIBuilder ui, bool video)
    {
        ui.Popups.RequestFirstPopup<BuildingSpeedupPopupState>(popup =>
        {
            if (Building("townhouse") is not { } house || popup.View is not BuildingSpeedupPopupView view)
                return;
            house.state = DUNEnums.BuildingState.Constructing;
            view.UpdateInfo(house, 1834, 5250, 2, video);
            view.SetBuildingSprites(house);
        });
    }

    /// <summary>The level-up popup for level 6 with the buildings that unlock there, or for a level that unlocks none.</summary>
    public static void OpenLevelUp(GameUIBuilder ui, bool buildings)
    {
        ui.Popups.RequestFirstPopup<LevelUpPopupState>(popup =>
        {
            if (popup.View is not LevelUpPopupView view)
                return;
            List<DUNBuilding> unlocked = buildings ? Buildings("cottage", "townhouse", "family_house", "lemonade_stand", "flower_bed", "bungalow", "villa") : [];
            view.Initialise(buildings ? 6 : 7, unlocked, new Currencies(DUNGameState.CashCurrency, 15000m, DUNGameState.GoldCurrency, 3m));
        });
    }
}
