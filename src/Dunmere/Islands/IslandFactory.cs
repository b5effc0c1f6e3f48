using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Builds an island the one way the game, its showcases, the test rigs and the benchmarks share: the
/// root with its template registry and camera, the island and its builder, the grid with its storage,
/// overlay and painted ground, and the optional parts of <see cref="IslandOptions"/>, every reference
/// between them set while the root sleeps. The game-wide managers it needs are made first when missing.
/// </summary>
public static class IslandFactory
{
    /// <summary>Builds the island asleep; add what is the caller's own, then call <see cref="AssembledIsland.Activate"/>.</summary>
    public static AssembledIsland Build(IslandOptions options, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        GameManagers.Ensure(options.Managers);
        if (options.Ground)
        {
            // Painted on worker threads while the templates and the rest are built here.
            IslandGround.PaintAhead(GroundPainter.ReadTypes(options.ElementTypes, options.SizeU, options.SizeV), options.SizeU, options.SizeV, options.ElementSize ?? IsometricGrid.DefaultElementSize);
        }

        var root = new SceneObject(options.Name, parent);
        root.SetActive(false);
        Component? controller = options.AddController?.Invoke(root);
        var holder = new SceneObject("Templates", root.Transform);
        holder.SetActive(false);
        var registry = new SceneObject("SceneObjectManager", root.Transform).AddComponent<SceneObjectManager>();
        // Drawing the templates' pictures is most of building them. They draw side by side on worker
        // threads while the island is put together, and each template is made when something first
        // asks for it (its saved buildings, a lookup by name, a list of every template), so building
        // the island waits only for the pictures it uses, and only when it uses them.
        Templates.PaintAheadInBackground(options.Templates);
        Transform prototypes = holder.Transform;
        foreach (string name in options.Templates)
        {
            if (Templates.Exists(name))
                registry.AddLater(name, () => TemplateObjects.Prototype(name, prototypes));
            else
                Log.Error("The island " + options.Name + " asks for the template " + name + ", which is not registered.");
        }

        var cameraObject = new SceneObject("Camera", root.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = options.CameraPosition
            ?? new Vector3(options.Bounds.Center.X, options.Bounds.Center.Y, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        if (options.CameraSize is float size)
            camera.OrthographicSize = size;
        camera.BackgroundColor = options.CameraBackground;

        DUNIslandState? state = null;
        if (options.IslandStateKey != null)
        {
            state = root.AddComponent<DUNIslandState>();
            state.StorageKey = options.IslandStateKey;
        }
        var island = root.AddComponent<IsometricIsland>();
        island.pixelsPerUnit = options.PixelsPerUnit;
        island.islandBounds = options.Bounds;
        island.islandCamera = camera;
        island.islandState = state;
        // The level badges the HUD's level view shows over every building that has levels.
        island.upgradeLevelIcons = BuildingArt.LevelIcons(holder.Transform);
        Builder builder = options.Builder(root);
        Destroyer? destroyer = null;
        if (options.Destroyer)
        {
            destroyer = root.AddComponent<Destroyer>();
            destroyer.builder = builder;
            island.destroyer = destroyer;
        }

        var gridObject = new SceneObject("Grid", root.Transform);
        var grid = gridObject.AddComponent<IsometricGrid>();
        grid.sizeU = options.SizeU;
        grid.sizeV = options.SizeV;
        if (options.ElementSize is Vector2 cell)
            grid.elementSize = cell;
        if (options.ZNear is float zNear)
            grid.zNear = zNear;
        if (options.ZFar is float zFar)
            grid.zFar = zFar;
        grid.elementTypes = options.ElementTypes;
        grid.readOnlyGrid = options.ReadOnlyGrid;
        grid.island = island;
        var serializing = gridObject.AddComponent<Serializing>();
        serializing.StorageKey = options.GridKey;
        serializing.StorageLifecycle = options.GridLifecycle;
        grid.serializing = serializing;
        GridOverlay? overlay = null;
        if (options.Overlay)
        {
            overlay = gridObject.AddComponent<GridOverlay>();
            overlay.grid = grid;
            overlay.tileTexture = OverlayLook.TileTexture();
            grid.overlay = overlay;
        }
        DUNExpansions? expansions = null;
        if (options.InitialBlocks != null && options.SaveBlocks)
            expansions = AddBlocks(gridObject, options, island, grid, registry);
        IslandGround? ground = null;
        if (options.Ground)
        {
            ground = new SceneObject("Ground", gridObject.Transform).AddComponent<IslandGround>();
            ground.grid = grid;
            new SceneObject("Shadows", gridObject.Transform).AddComponent<IslandShadows>().grid = grid;
        }

        island.grid = grid;
        island.builder = builder;
        builder.island = island;
        builder.grid = grid;
        IslandInput? input = null;
        if (options.Input)
        {
            input = options.AddInput(root);
            input.islandCamera = camera;
            if (options.ZoomFactor is { } zoom)
            {
                input._maxOrthographicSizeFactorPhone = zoom;
                input._maxOrthographicSizeFactorTablet = zoom;
            }
        }
        if (options.InitialBlocks != null && !options.SaveBlocks)
            expansions = AddBlocks(root, options, island, grid, registry);
        if (builder is DUNBuilder blocksBuilder)
            blocksBuilder.expansions = expansions;

        // The unlock buildings find it among their parents when they send their vehicles on their way.
        root.AddComponent<DUNUnlockBuildingVehicleManager>().grid = grid;

        DUNBuilderManager? cranes = null;
        if (options.CraneStorageKey != null)
        {
            var craneObject = new SceneObject("BuilderManager", root.Transform);
            var craneState = craneObject.AddComponent<Serializing>();
            craneState.StorageKey = options.CraneStorageKey;
            craneState.StorageLifecycle = options.CraneLifecycle;
            cranes = craneObject.AddComponent<DUNBuilderManager>();
            cranes.serializing = craneState;
        }

        return new AssembledIsland
        {
            Root = root,
            Controller = controller,
            Holder = holder.Transform,
            Registry = registry,
            Camera = camera,
            Island = island,
            Builder = builder,
            Grid = grid,
            GridSerializing = serializing,
            Overlay = overlay,
            Ground = ground,
            Input = input,
            Destroyer = destroyer,
            Expansions = expansions,
            State = state,
            Cranes = cranes,
        };
    }

    // Beside the grid's storage the blocks are saved with its map; on the root they are not saved at all.
    static DUNExpansions AddBlocks(SceneObject holder, IslandOptions options, IsometricIsland island, IsometricGrid grid, SceneObjectManager registry)
    {
        var expansions = holder.AddComponent<DUNExpansions>();
        expansions.grid = grid;
        expansions.island = island;
        expansions.initialUnlocks = [.. options.InitialBlocks!];
        if (options.BlocksRandom != null)
            expansions.random = options.BlocksRandom;
        if (options.BuySignTemplate != null)
            expansions.buySignTemplate = registry.GetTemplateWithName(options.BuySignTemplate);
        return expansions;
    }
}
