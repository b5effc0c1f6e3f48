using System.Numerics;
using ROVA;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// What the road showcase's steps do: lay its ways through the builder's road drags, register its
/// traffic, send a plane off its field and show a house preview; the preview then follows the pointer
/// once the pointer moves.
/// </summary>
public sealed class RoadShowcase : Component
{
    public Builder? builder;
    public VehicleManager? traffic;
    public SceneObjectManager? registry;
    public Camera? camera;

    Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>Lays the ways, registers the traffic, sends the plane and begins the house preview.</summary>
    public void LayOut()
    {
        if (builder == null || traffic == null || registry == null)
            return;
        const int row = RoadShowcaseScene.CanalRow;
        Drag(RoadTemplates.River, Line(0, row, RoadShowcaseScene.Size - 1, row));
        // A loop of road that crosses the canal twice, with a street across it on either side.
        Drag(RoadTemplates.Road, Line(5, 6, 18, 6).Concat(Line(18, 7, 18, 18)).Concat(Line(17, 18, 5, 18)).Concat(Line(5, 17, 5, 7)));
        Drag(RoadTemplates.Road, Line(6, 9, 17, 9));
        Drag(RoadTemplates.Road, Line(6, 15, 17, 15));
        Drag(RoadTemplates.Road, Line(9, 10, 9, 14));
        // A walkway from north to south over two streets, the canal and the loop.
        Drag(RoadTemplates.Walkway, Line(12, 3, 12, 21));

        Register(RoadType.Road, VehicleType.Civilian, 7, VehicleTemplates.CarRed, VehicleTemplates.CarBlue, VehicleTemplates.Van, VehicleTemplates.Bus);
        Register(RoadType.Road, VehicleType.Taxi, 2, VehicleTemplates.Taxi);
        Register(RoadType.Road, VehicleType.Police, 1, VehicleTemplates.Police);
        Register(RoadType.Road, VehicleType.FireTruck, 1, VehicleTemplates.FireTruck);
        Register(RoadType.Walkway, VehicleType.Civilian, 4, VehicleTemplates.Walker);
        Register(RoadType.Canal, VehicleType.Civilian, 3, VehicleTemplates.Boat, VehicleTemplates.Sailboat);

        if (registry.GetTemplateWithName(VehicleTemplates.UnlockPlane) is { } planeTemplate
            && TemplateObjects.Copy(planeTemplate) is { } planeObject
            && planeObject.GetComponent<UnlockBuildingVehicle>() is { } plane
            && VehiclePaths.UnlockPath(VehicleTemplates.UnlockPlane) is { } path
            && builder.grid != null)
        {
            plane.SpawnAt(builder.grid, null, path.From(new GridPoint(2f, 20f)), path.Heights, path.Idle);
        }

        if (registry.GetTemplateWithName(FixtureTemplates.House) is { } house)
            builder.BeginBuild(house, new GridIndex(8, 11));
    }

    protected override void OnUpdate()
    {
        if (builder == null || !builder.IsBuilding || camera == null || builder.grid == null || !Input.MousePresent)
            return;
        Vector2 pointer = Input.MousePosition;
        if (pointer == _lastPointer)
            return;
        bool first = float.IsNaN(_lastPointer.X);
        _lastPointer = pointer;
        if (first)
            return;
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(pointer, 0f));
        GridIndex index = builder.grid.ConvertIslandCoordinateToGridIndex(world.X, world.Y);
        if (!index.isInvalid)
            builder.UpdateBuild(index);
    }

    void Drag(string template, IEnumerable<GridIndex> cells)
    {
        SceneObject? road = registry!.GetTemplateWithName(template);
        if (road == null)
            return;
        builder!.BeginRoad(road);
        foreach (GridIndex cell in cells)
            builder.UpdateRoad(cell);
        builder.FinishRoad();
    }

    void Register(RoadType roadType, VehicleType vehicleType, int count, params string[] names)
    {
        SceneObject[] templates = names.Select(n => registry!.GetTemplateWithName(n)).OfType<SceneObject>().ToArray();
        traffic!.GetStatsForRoadType((int)roadType).RegisterVehicle(vehicleType, templates).PreferredCount = count;
    }

    static IEnumerable<GridIndex> Line(int u0, int v0, int u1, int v1)
    {
        int steps = Math.Max(Math.Abs(u1 - u0), Math.Abs(v1 - v0));
        for (int i = 0; i <= steps; i++)
            yield return new GridIndex(u0 + (Math.Sign(u1 - u0) * i), v0 + (Math.Sign(v1 - v0) * i));
    }
}
