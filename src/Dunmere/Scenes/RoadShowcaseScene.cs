using System.Numerics;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A small island of grass with a canal across it, on which roads, a walkway and the canal are dragged
/// through the builder when it starts: the roads join, bridges carry them over the canal and the
/// walkway over the roads, cars, walkers and boats take to their ways, a plane leaves its field, and a
/// house preview follows the pointer. Its grid keeps its map in the session lifecycle only.
/// </summary>
public sealed class RoadShowcaseScene : SceneDefinition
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

    protected override void Build(Scene scene)
    {
        FixtureTemplates.Register();
        RoadTemplates.Register();
        VehicleTemplates.Register();
        SceneManagers.EnsureClocks();

        var root = new SceneObject(SceneName);
        root.SetActive(false);
        var templates = new SceneObject("Templates", root.Transform);
        templates.SetActive(false);
        var registry = new SceneObject("SceneObjectManager", root.Transform).AddComponent<SceneObjectManager>();
        registry.additionalTemplates = RoadTemplates.Names.Concat(VehicleTemplates.Names).Append(FixtureTemplates.House)
            .Select(n => TemplateObjects.Prototype(n, templates.Transform))
            .OfType<SceneObject>()
            .ToList();

        float halfHeight = Size * 50f / 2f;
        var cameraObject = new SceneObject("Camera", root.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(150f, -halfHeight - 40f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 360f;
        camera.BackgroundColor = IslandScene.Sea;

        var island = root.AddComponent<IsometricIsland>();
        island.islandBounds = new Bounds(new Vector3(0f, -halfHeight, 0f), new Vector3((Size * 50f) + 200f, halfHeight + 200f, 10f));
        island.islandCamera = camera;
        var builder = root.AddComponent<ShowcaseBuilder>();

        var gridObject = new SceneObject("Grid", root.Transform);
        var grid = gridObject.AddComponent<IsometricGrid>();
        grid.sizeU = Size;
        grid.sizeV = Size;
        grid.elementTypes = Table();
        grid.island = island;
        var serializing = gridObject.AddComponent<Serializing>();
        serializing.StorageKey = SceneName + "Grid";
        serializing.StorageLifecycle = StorageLifecycle.Session;
        grid.serializing = serializing;
        new SceneObject("Ground", gridObject.Transform).AddComponent<IslandGround>().grid = grid;

        var traffic = root.AddComponent<ROVA.VehicleManager>();
        traffic.grid = grid;
        island.grid = grid;
        island.builder = builder;
        island.vehicleManager = traffic;
        builder.island = island;
        builder.grid = grid;
        root.AddComponent<IslandInput>().islandCamera = camera;
        var showcase = root.AddComponent<RoadShowcase>();
        showcase.builder = builder;
        showcase.traffic = traffic;
        showcase.registry = registry;
        showcase.camera = camera;

        root.SetActive(true);
    }
}
