using System.Numerics;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// An island scene, named after its island: the island root with its camera, builder and template
/// registry, the grid read from the island's element-type table with its overlay, and the painted
/// ground. Its showcase ("MainIsland.Fixture" and so on) is the same island filled from the fixture save
/// into the session lifecycle, so looking at it never touches the player's saved game.
/// </summary>
public class IslandScene : SceneDefinition
{
    public const string FixtureSuffix = ".Fixture";

    public static readonly Color Sea = new(0.106f, 0.42f, 0.67f, 1f);

    readonly Island _island;
    readonly bool _fixture;

    public IslandScene(Island island, bool fixture = false)
    {
        _island = island;
        _fixture = fixture;
    }

    public override string Name => _island.GetSceneName() + (_fixture ? FixtureSuffix : string.Empty);

    protected override void Build(Scene scene)
    {
        FixtureTemplates.Register();
        IslandLayout layout = IslandLayout.For(_island);
        string islandName = _island.GetSceneName()!;

        // Opened on its own (from the desktop or a test) the island brings the game clock and the
        // scheduler that the first scene would have made.
        SceneManagers.EnsureClocks();

        var root = new SceneObject(islandName);
        root.SetActive(false);

        var templates = new SceneObject("Templates", root.Transform);
        templates.SetActive(false);
        var registryObject = new SceneObject("SceneObjectManager", root.Transform);
        var registry = registryObject.AddComponent<SceneObjectManager>();
        registry.additionalTemplates = FixtureTemplates.Names
            .Select(n => TemplateObjects.Prototype(n, templates.Transform))
            .OfType<SceneObject>()
            .ToList();

        var cameraObject = new SceneObject("Camera", root.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(layout.Bounds.Center.X, layout.Bounds.Center.Y, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // The whole island fits a wide window; the sea round the grid's corners may fall outside.
        camera.OrthographicSize = layout.Bounds.Extents.Y * 0.8f;
        camera.BackgroundColor = Sea;

        var island = root.AddComponent<IsometricIsland>();
        island.pixelsPerUnit = layout.PixelsPerUnit;
        island.islandBounds = layout.Bounds;
        island.islandCamera = camera;
        var builder = root.AddComponent<Builder>();

        var gridObject = new SceneObject("Grid", root.Transform);
        var grid = gridObject.AddComponent<IsometricGrid>();
        grid.sizeU = layout.SizeU;
        grid.sizeV = layout.SizeV;
        grid.elementSize = layout.ElementSize;
        grid.zNear = layout.ZNear;
        grid.zFar = layout.ZFar;
        grid.elementTypes = TextAssets.Load("islands/" + islandName + ".csv");
        grid.island = island;
        var serializing = gridObject.AddComponent<Serializing>();
        serializing.StorageKey = IslandLayout.GridKey(_island);
        if (_fixture)
        {
            serializing.StorageLifecycle = StorageLifecycle.Session;
            Storage.Get(StorageLifecycle.Session)!.Root[serializing.StorageKey] = FixtureSave.GridOf(_island);
        }
        grid.serializing = serializing;
        var overlay = gridObject.AddComponent<GridOverlay>();
        overlay.grid = grid;
        overlay.tileTexture = OverlayLook.TileTexture();
        grid.overlay = overlay;
        if (_fixture)
            gridObject.AddComponent<ShowcaseOverlay>().grid = grid;

        var groundObject = new SceneObject("Ground", gridObject.Transform);
        groundObject.AddComponent<IslandGround>().grid = grid;

        island.grid = grid;
        island.builder = builder;
        builder.island = island;
        builder.grid = grid;
        var input = root.AddComponent<IslandInput>();
        input.islandCamera = camera;
        Dress(root, island, grid);

        root.SetActive(true);
    }

    /// <summary>What a scene built on this island adds before the island wakes; nothing here.</summary>
    protected virtual void Dress(SceneObject root, IsometricIsland island, IsometricGrid grid)
    {
    }
}
