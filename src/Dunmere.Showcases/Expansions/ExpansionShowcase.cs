using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// What the expansion showcase's steps do: place catalogue buildings through the placement rules (those
/// aimed at land not bought are refused and logged), finish them, then buy the block west of the start
/// and build on it.
/// </summary>
public sealed class ExpansionShowcase : Component
{
    public const int PlaceFrame = 4;
    public const int FinishFrame = 10;
    public const int BuyFrame = 20;

    /// <summary>(template, u, v): the first ones on bought land, the last two on land not bought yet.</summary>
    public static readonly (string Name, int U, int V)[] Placements =
    [
        ("small_house", 35, 43), ("cottage", 38, 43), ("bakery", 35, 46), ("town_hall", 40, 47), ("flower_bed", 36, 48),
        ("fountain", 37, 48), ("villa", 43, 44), ("apartments", 46, 43), ("school", 46, 47), ("small_park", 43, 47),
        ("hospital", 38, 52), ("family_house", 35, 51), ("grocery", 42, 51), ("statue", 44, 51), ("police_station", 36, 54),
        ("bungalow", 41, 54), ("townhouse", 44, 54), ("hedge", 39, 55),
        ("restaurant", 29, 45), ("fire_department", 52, 45),
    ];

    /// <summary>Built once the block west of the start is bought.</summary>
    public static readonly (string Name, int U, int V)[] AfterPurchase = [("cafe", 28, 44), ("library", 30, 47), ("rose_garden", 27, 47)];

    public DUNBuilder? builder;
    public DUNExpansions? expansions;
    public Transform? holder;
    public Camera? islandCamera;
    public System.Numerics.Vector3 view;
    readonly List<Building> _built = [];

    /// <summary>What was placed and what the rules refused, for the scene's checks.</summary>
    public List<string> Placed { get; } = [];

    public List<string> Refused { get; } = [];

    /// <summary>Looks at the bought land (after the island has centred its view on its own) and places the catalogue buildings.</summary>
    public void PlaceBuildings()
    {
        if (islandCamera != null)
            islandCamera.Transform.Position = view;
        Place(Placements);
    }

    /// <summary>Finishes the construction of everything placed so far.</summary>
    public void FinishConstruction()
    {
        foreach (Building building in _built)
            building.FinishConstruction();
        _built.Clear();
    }

    /// <summary>Buys the block west of the start, when it can be bought, and builds on it.</summary>
    public void BuyWestBlock()
    {
        if (expansions?.GetBlock(3, 5) is { } block && block.CanUnlock)
        {
            expansions.UnlockBlock(block, new Currencies(DUNGameState.CashCurrency, block.Price.GetValue(DUNGameState.CashCurrency)));
            Place(AfterPurchase);
        }
    }

    void Place((string Name, int U, int V)[] placements)
    {
        if (builder == null || holder == null)
            return;
        foreach ((string name, int u, int v) in placements)
        {
            SceneObject template = BuildingArt.Prototype(name, holder);
            if (builder.BuildAt(template, new GridIndex(u, v), false, false) && builder.grid!.tiles.TryGetValue(new GridIndex(u, v), out GridTile? tile))
            {
                Placed.Add(name);
                if (tile.GetComponent<Building>() is { } building)
                    _built.Add(building);
            }
            else
            {
                Refused.Add(name);
                Log.Info("Not built (land not bought or not its ground): " + name + " at (" + u + ", " + v + ")");
            }
        }
    }
}
