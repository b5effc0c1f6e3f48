using System.Numerics;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The main island in its land blocks: three blocks bought from the start, buy signs on every block
/// that touches them, and catalogue buildings placed through the game's placement rules, which let
/// them stand only on bought land of their ground. A moment after it opens, one more block is bought:
/// its elements open and take the bought colour, its sign goes and the signs move on to its neighbours,
/// and a building goes up on the new land. Everything it writes stays in the session lifecycle.
/// </summary>
public sealed class ExpansionShowcaseScene : SceneDefinition
{
    public const string SceneName = "ExpansionShowcase";

    /// <summary>Blocks (4, 5), (5, 5) and (4, 6), numbered row by row from 1.</summary>
    public static readonly int[] InitialBlocks = [60, 61, 71];

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        BuySignTemplate.Register();
        IslandLayout layout = IslandLayout.For(Island.MainIsland);
        SceneManagers.EnsureClocks();
        SceneManagers.Ensure<DUNAudioManager>("Audio");

        var root = new SceneObject(SceneName);
        root.SetActive(false);
        var templates = new SceneObject("Templates", root.Transform);
        templates.SetActive(false);
        BuildingCatalogue.Register(BuildingCatalogue.Entries, templates.Transform);
        var registry = new SceneObject("SceneObjectManager", root.Transform).AddComponent<SceneObjectManager>();
        registry.additionalTemplates = [TemplateObjects.Prototype(BuySignTemplate.Name, templates.Transform)!];

        var cameraObject = new SceneObject("Camera", root.Transform) { Tag = "MainCamera" };
        // The bought blocks and their neighbours, around the cell (37, 50).
        cameraObject.Transform.LocalPosition = new Vector3(-13f * 50f, -87f * 25f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 430f;
        camera.BackgroundColor = IslandScene.Sea;

        var island = root.AddComponent<IsometricIsland>();
        island.pixelsPerUnit = layout.PixelsPerUnit;
        island.islandBounds = layout.Bounds;
        island.islandCamera = camera;
        var builder = root.AddComponent<DUNBuilder>();

        var gridObject = new SceneObject("Grid", root.Transform);
        var grid = gridObject.AddComponent<IsometricGrid>();
        grid.sizeU = layout.SizeU;
        grid.sizeV = layout.SizeV;
        grid.elementSize = layout.ElementSize;
        grid.zNear = layout.ZNear;
        grid.zFar = layout.ZFar;
        grid.elementTypes = TextAssets.Load("islands/MainIsland.csv");
        grid.island = island;
        var serializing = gridObject.AddComponent<Serializing>();
        serializing.StorageKey = SceneName + "Grid";
        serializing.StorageLifecycle = StorageLifecycle.Session;
        // A fresh island each time it opens.
        Dictionary<string, object?> session = Storage.Get(StorageLifecycle.Session)!.Root;
        foreach (string key in session.Keys.Where(k => k.StartsWith(SceneName, StringComparison.Ordinal)).ToList())
            session.Remove(key);
        grid.serializing = serializing;
        var overlay = gridObject.AddComponent<GridOverlay>();
        overlay.grid = grid;
        overlay.tileTexture = OverlayLook.TileTexture();
        grid.overlay = overlay;
        var expansions = gridObject.AddComponent<DUNExpansions>();
        expansions.grid = grid;
        expansions.island = island;
        expansions.initialUnlocks = [.. InitialBlocks];
        expansions.buySignTemplate = registry.additionalTemplates[0];
        new SceneObject("Ground", gridObject.Transform).AddComponent<IslandGround>().grid = grid;

        island.grid = grid;
        island.builder = builder;
        builder.island = island;
        builder.grid = grid;
        builder.expansions = expansions;
        root.AddComponent<IslandInput>().islandCamera = camera;
        var showcase = root.AddComponent<ExpansionShowcase>();
        showcase.builder = builder;
        showcase.expansions = expansions;
        showcase.holder = templates.Transform;
        showcase.islandCamera = camera;
        showcase.view = cameraObject.Transform.LocalPosition;
        var cranes = new SceneObject("BuilderManager", root.Transform);
        var craneState = cranes.AddComponent<Serializing>();
        craneState.StorageKey = SceneName + "Cranes";
        craneState.StorageLifecycle = StorageLifecycle.Session;
        cranes.AddComponent<DUNBuilderManager>().serializing = craneState;
        root.SetActive(true);
    }
}
