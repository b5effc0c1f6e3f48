/*
 * Builds one template object per name, from which VehicleManager and other users can make copies.
 * Register passes the names, Build and ArtOf to Templates; Build asks ArtOf for the pictures, adds
 * the vehicle component and fills its fields. Unlock vehicles take an early branch of their own,
 * and the rest share one setup that differs by type, road and speed. Headings run NE, SE, SW, NW
 * as indices 0 to 3 throughout, and every table here must keep that order.
 */
using System.Numerics;
using ROVA;
using ROVA.Components;
using Stage;
using Stage.Drawing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The vehicle templates: cars, a van, a bus, a taxi and the service vehicles on roads, walkers on
/// walkways, boats on canals, the port's scripted ship, and the unlock buildings' plane (with its
/// shadow) and ferry. Road vehicles keep to the right-hand side of their way.
/// </summary>
public static class VehicleTemplates
{
    public const string CarRed = "CarRed";
    public const string CarBlue = "CarBlue";
    public const string Van = "Van";
    public const string Bus = "Bus";
    public const string Taxi = "Taxi";
    public const string Ambulance = "Ambulance";
    public const string FireTruck = "FireTruck";
    public const string Police = "Police";
    public const string Walker = "Walker";
    public const string Boat = "Boat";
    public const string Sailboat = "Sailboat";
    /// <summary>
    /// Also the key under which Build looks up the ship's path, so the line in the paths asset must
    /// spell it exactly like this.
    /// </summary>
    public const string PortShip = "PortShip";
    public const string UnlockPlane = "UnlockPlane";
    public const string UnlockFerry = "UnlockFerry";

    /// <summary>
    /// A new vehicle must be listed here to be registered. It also needs an arm in Draw, and one in
    /// Build's switch unless it is an ordinary car at speed 0.8.
    /// </summary>
    public static readonly string[] Names = [CarRed, CarBlue, Van, Bus, Taxi, Ambulance, FireTruck, Police, Walker, Boat, Sailboat, PortShip, UnlockPlane, UnlockFerry];

    /// <summary>
    /// Pictures by name, indexed first by heading and then by animation frame. Users of a template
    /// share these arrays, so they must not be written to.
    /// </summary>
    static readonly ArtCache<Sprite[][]> _art = new();

    // Grid units to the right of the way's middle for each heading (NE, SE, SW, NW).
    static readonly Vector2[] KeepRight = [new(0.14f, 0f), new(0f, 0.14f), new(-0.14f, 0f), new(0f, -0.14f)];

    // Island units from the drawn middle to the bow for each heading.
    static readonly Vector2[] Bow = [new(19.7f, 9.8f), new(19.7f, -9.8f), new(-19.7f, -9.8f), new(-19.7f, 9.8f)];

    public static void Register() => Templates.RegisterOnce(Names, Build, name => ArtOf(name));

    static SceneObject Build(string name)
    {
        var o = new SceneObject(name);
        // The object stays inactive while its components are added and filled in, so both ways out
        // of this method have to activate it again.
        o.SetActive(false);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = SortingLayers.World;
        Sprite[][] frames = ArtOf(name);
        if (name is UnlockPlane or UnlockFerry)
        {
            var vehicle = o.AddComponent<UnlockBuildingVehicle>();
            // The pictures are drawn NE, SE, SW, NW; the vehicle groups them (0, 1), (1, 0), (0, −1), (−1, 0): SW, SE, NE, NW.
            vehicle.sprites = [frames[2][0], frames[1][0], frames[0][0], frames[3][0]];
            vehicle.speed = name == UnlockPlane ? 160f : 60f;
            vehicle.dockedTime = 6f;
            vehicle.awayTime = 8f;
            // The SE picture is what shows until the vehicle sets one for its heading.
            renderer.Sprite = frames[1][0];
            if (name == UnlockPlane)
            {
                // The shadow is a child of the plane's object, so it belongs to the template and
                // comes along with it.
                var shadowObject = new SceneObject("Shadow", o.Transform);
                var shadowRenderer = shadowObject.AddComponent<SpriteRenderer>();
                // The shadow lies on the ground, under the plane and everything else that stands.
                shadowRenderer.SortingLayerName = SortingLayers.Ground;
                var shadow = shadowObject.AddComponent<UnlockVehicleShadowController>();
                Sprite[][] shadows = ArtOf(name + "Shadow");
                // The same regrouping as for the plane's own sprites; if only one of them changed,
                // plane and shadow would point different ways.
                shadow.sprites = [shadows[2][0], shadows[1][0], shadows[0][0], shadows[3][0]];
                shadow._vehicle = vehicle;
            }
            o.SetActive(true);
            return o;
        }
        o.AddComponent<SpriteAnimator>();
        // The port ship gets the derived component but is held as a Vehicle, so the shared setup
        // below serves both. CarRed, CarBlue and Van have no arm of their own and take the last
        // one.
        Vehicle road = name == PortShip ? o.AddComponent<ScriptedVehicle>() : o.AddComponent<Vehicle>();
        (road.type, road.roadType, float speed) = name switch
        {
            Taxi => (VehicleType.Taxi, RoadType.Road, 0.9f),
            Ambulance => (VehicleType.Ambulance, RoadType.Road, 1.1f),
            FireTruck => (VehicleType.FireTruck, RoadType.Road, 1f),
            Police => (VehicleType.Police, RoadType.Road, 1.1f),
            Walker => (VehicleType.Civilian, RoadType.Walkway, 0.3f),
            Boat or Sailboat or PortShip => (VehicleType.Civilian, RoadType.Canal, 0.4f),
            Bus => (VehicleType.Civilian, RoadType.Road, 0.6f),
            _ => (VehicleType.Civilian, RoadType.Road, 0.8f),
        };
        // Spreads the speed by 20 % either way, so copies of one template need not move alike: a
        // bus at 0.6 gets 0.48 to 0.72.
        road.minSpeed = speed * 0.8f;
        road.maxSpeed = speed * 1.2f;
        // Only canal vehicles get a front and a back away from their middle, and only those on
        // RoadType.Road are shifted to the right. Walkers on walkways have neither.
        bool water = road.roadType == RoadType.Canal;
        for (int d = 0; d < 4; d++)
        {
            // The back is the front mirrored through the middle: a boat heading NE has its front
            // at (19.7, 9.8) and its back at (-19.7, -9.8). Cars have one frame, so their looping
            // clip shows a still picture.
            road.graphics[d] = new VehicleGraphicsInfo
            {
                offset = road.roadType == RoadType.Road ? KeepRight[d] : Vector2.Zero,
                frontPosition = water ? Bow[d] : Vector2.Zero,
                backPosition = water ? -Bow[d] : Vector2.Zero,
                animation = new SpriteAnimation { frames = frames[d], fps = 3f, playMode = SpriteAnimation.Loop },
            };
        }
        // Without a readable path in the asset the ship keeps the component's own path values and
        // the speed range 0.32 to 0.48.
        if (road is ScriptedVehicle ship && VehiclePaths.ScriptedPath(name) is { } path)
        {
            ship.path = path.Steps;
            ship.idleDirection = path.Idle;
            ship.waitTime = path.Wait;
            // Replaces the range set above with one fixed speed of 0.4, so a scripted trip takes
            // no random speed.
            ship.minSpeed = ship.maxSpeed = speed;
        }
        renderer.Sprite = frames[1][0];
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Draws all four headings the first time a name is asked for and reads the cache afterwards.
    /// It also serves "UnlockPlaneShadow", which is a picture name only and no template.
    /// </summary>
    static Sprite[][] ArtOf(string name) => _art.Get(name, n => Enumerable.Range(0, 4).Select(d => Draw(n, d)).ToArray());

    static Sprite[] Draw(string name, int d)
    {
        Palette p = GameArt.Palette;
        // Walkers and the canal boats return two frames, the others one. The ferry uses the last
        // arm, and so would any name without an arm.
        return name switch
        {
            CarRed => [VehicleArt.Car(name, d, p["flower_red"], p["white"], 0.36f, 0.2f, 8f, 0.5f, p)],
            CarBlue => [VehicleArt.Car(name, d, p["commercial"], p["white"], 0.36f, 0.2f, 8f, 0.5f, p)],
            Van => [VehicleArt.Car(name, d, p["wall_cream"], p["wall_cream"], 0.42f, 0.22f, 11f, 0.35f, p)],
            Bus => [VehicleArt.Car(name, d, p["flower_yellow"], p["flower_yellow"], 0.62f, 0.22f, 12f, 0.92f, p)],
            Taxi => [VehicleArt.Car(name, d, p["flower_yellow"], p["white"], 0.36f, 0.2f, 8f, 0.5f, p, p["outline"])],
            Ambulance => [VehicleArt.Car(name, d, p["white"], p["white"], 0.44f, 0.22f, 12f, 0.35f, p, p["community"])],
            FireTruck => [VehicleArt.Car(name, d, p["community"], p["community"], 0.55f, 0.22f, 12f, 0.3f, p, p["metal"])],
            Police => [VehicleArt.Car(name, d, p["roof_slate_dark"], p["white"], 0.38f, 0.2f, 8f, 0.5f, p, p["commercial_accent"])],
            Walker => [VehicleArt.Walker(name, d, 0, p["residential_accent"], p), VehicleArt.Walker(name, d, 1, p["residential_accent"], p)],
            Boat => [VehicleArt.Boat(name, d, 0, p["community"], false, p), VehicleArt.Boat(name, d, 1, p["community"], false, p)],
            Sailboat => [VehicleArt.Boat(name, d, 0, p["commercial"], true, p), VehicleArt.Boat(name, d, 1, p["commercial"], true, p)],
            PortShip => [VehicleArt.Boat(name, d, 0, p["roof_slate"], false, p), VehicleArt.Boat(name, d, 1, p["roof_slate"], false, p)],
            UnlockPlane => [VehicleArt.Plane(name, d, false, p)],
            "UnlockPlaneShadow" => [VehicleArt.Plane(name, d, true, p)],
            _ => [VehicleArt.Boat(name, d, 0, p["wall_white"], false, p)],
        };
    }
}
