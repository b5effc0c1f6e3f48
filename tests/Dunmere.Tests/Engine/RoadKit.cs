using ROVA;
using ROVA.Components;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

/// <summary>
/// Road, bridge and vehicle templates for an <see cref="IslandRig"/>: each road has sixteen distinct
/// sprites so a test can read which mask it shows.
/// </summary>
public static class RoadKit
{
    public static readonly Sprite[] Masks = Enumerable.Range(0, 16).Select(i => new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0f), 1f, "mask" + i)).ToArray();

    public static readonly Sprite Front = new(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0f), 1f, "front");

    /// <summary>Registers a road template of the type; bridges by crossed kind (road, walkway, canal).</summary>
    public static SceneObject AddRoad(this IslandRig rig, string name, RoadType type, SceneObject?[]? bridges = null, int interactionMask = 255, bool withFront = false, bool withBridgeFront = false)
    {
        return rig.AddTemplate(name, serializing: false, extra: o =>
        {
            var road = o.AddComponent<Road>();
            road.type = (int)type;
            road.interactionMask = interactionMask;
            road.sprites = Masks.Cast<Sprite?>().ToArray();
            if (withFront)
                road.foreground = Enumerable.Range(0, 16).Select(i => i == 10 ? Front : null).ToArray();
            road.bridgeTemplates = bridges ?? new SceneObject?[3];
            o.GetComponent<GridTile>()!.requiredGridType = (int)DUNEnums.ElementType.Beach;
            if (withBridgeFront)
            {
                var bridge = o.AddComponent<Bridge>();
                bridge.front = new SceneObject("Front", o.Transform);
            }
        });
    }

    /// <summary>Registers a vehicle template on a road type with one frame per direction.</summary>
    public static SceneObject AddVehicle(this IslandRig rig, string name, RoadType roadType, float speed = 1f, Action<SceneObject>? extra = null)
    {
        Templates.Register(name, () =>
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<SpriteAnimator>();
            var vehicle = o.AddComponent<Vehicle>();
            vehicle.roadType = roadType;
            vehicle.minSpeed = vehicle.maxSpeed = speed;
            vehicle.type = VehicleType.Civilian;
            for (int d = 0; d < 4; d++)
                vehicle.graphics[d] = new VehicleGraphicsInfo { animation = new SpriteAnimation { frames = [Masks[d]] } };
            extra?.Invoke(o);
            o.SetActive(true);
            return o;
        });
        SceneObject prototype = TemplateObjects.Prototype(name, rig.Holder.Transform)!;
        rig.TrackTemplate(name);
        return prototype;
    }

    /// <summary>The inactive prototype of a template made by the rig or the kit.</summary>
    public static SceneObject Prototype(this IslandRig rig, string name)
    {
        Transform holder = rig.Holder.Transform;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            if (holder.GetChild(i).SceneObject.Name == name)
                return holder.GetChild(i).SceneObject;
        }
        throw new InvalidOperationException("no prototype " + name);
    }

    /// <summary>Lays single road cells of the template along the given cells, forced.</summary>
    public static void Lay(this IslandRig rig, string name, params (int U, int V)[] cells)
    {
        foreach ((int u, int v) in cells)
            rig.Build(name, u, v);
    }

    public static int MaskAt(this IslandRig rig, int u, int v)
    {
        Road road = rig.Grid[u, v].Tile!.GetComponent<Road>()!;
        return Array.IndexOf(Masks, road.GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>A table where the listed rows are water (4) and the rest beach (3).</summary>
    public static string WithWaterRows(int sizeU, int sizeV, params int[] waterRows) =>
        string.Join("\n", Enumerable.Range(0, sizeV).Select(v => string.Join(",", Enumerable.Repeat(waterRows.Contains(v) ? 4 : 3, sizeU))));
}
