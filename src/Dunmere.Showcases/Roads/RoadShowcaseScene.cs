using System.Numerics;
using Stage;
using Stage.Testing;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A small island of grass with a canal across it, on which roads, a walkway and the canal are dragged
/// through the builder when it starts: the roads join, bridges carry them over the canal and the
/// walkway over the roads, cars, walkers and boats take to their ways, a plane leaves its field, and a
/// house preview follows the pointer. Its grid keeps its map in the session lifecycle only.
/// </summary>
public sealed class RoadShowcaseScene : TestScene
{
    public const string SceneName = "RoadShowcase";
    public const int Size = 24;
    public const int CanalRow = 12;

    public override string Name => SceneName;

    /// <summary>Grass everywhere, the canal's water along u, and a little beach by it where houses may stand.</summary>
    public static string Table()
    {
        var rows = new List<string>();
        for (int v = 0; v < Size; v++)
        {
            var cells = new List<string>();
            for (int u = 0; u < Size; u++)
            {
                int type = v == CanalRow ? 4 : (v is 10 or 11 && u is >= 13 and <= 16) ? 3 : 2;
                cells.Add(type.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            rows.Add(string.Join(",", cells));
        }
        return string.Join("\n", rows);
    }

    protected override void BuildScene(Scene scene)
    {
        FixtureTemplates.Register();
        RoadTemplates.Register();
        VehicleTemplates.Register();
        float halfHeight = Size * 50f / 2f;
        AssembledIsland island = IslandFactory.Build(IslandOptions.ForTable(SceneName, Table(), Size, Size, SceneName + "Grid") with
        {
            GridLifecycle = StorageLifecycle.Session,
            Bounds = new Bounds(new Vector3(0f, -halfHeight, 0f), new Vector3((Size * 50f) + 200f, halfHeight + 200f, 10f)),
            CameraPosition = new Vector3(150f, -halfHeight - 40f, -10f),
            CameraSize = 360f,
            Builder = IslandOptions.Add<DUNBuilder>,
            // The game's builder builds on bought land only: the showcase's three blocks by three are bought.
            InitialBlocks = [1, 2, 3, 12, 13, 14, 23, 24, 25],
            Overlay = false,
            Input = false,
            Templates = [.. RoadTemplates.Names, .. VehicleTemplates.Names, FixtureTemplates.House],
        });

        SceneObject root = island.Root;
        var traffic = root.AddComponent<ROVA.VehicleManager>();
        traffic.grid = island.Grid;
        island.Island.vehicleManager = traffic;
        root.AddComponent<IslandInput>().islandCamera = island.Camera;
        var showcase = root.AddComponent<RoadShowcase>();
        showcase.builder = island.Builder;
        showcase.traffic = traffic;
        showcase.registry = island.Registry;
        showcase.camera = island.Camera;
        island.Activate();

        IsometricGrid grid = island.Grid;
        string? NameAt(int u, int v) => grid[u, v].Tile?.SceneObject.Name;
        int Vehicles(ROVA.RoadType type) => SceneObject.FindObjectsOfType<ROVA.Vehicle>().Count(v => v.RoadType == type);
        AddStep("lay the roads, the walkway and the canal, put traffic on them and show a house preview", showcase.LayOut);
        AddAssert("roads cross the canal on bridges and the walkway on footbridges", () =>
            NameAt(5, CanalRow) == RoadTemplates.RoadBridge && NameAt(12, CanalRow) == RoadTemplates.WalkwayBridge && NameAt(12, 6) == RoadTemplates.Footbridge);
        AddUntilStep("cars, walkers and boats take to their ways", () =>
            Vehicles(ROVA.RoadType.Road) == 11 && Vehicles(ROVA.RoadType.Walkway) == 4 && Vehicles(ROVA.RoadType.Canal) == 3);
        AddAssert("a house preview is shown", () => island.Builder.IsBuilding);
    }
}
