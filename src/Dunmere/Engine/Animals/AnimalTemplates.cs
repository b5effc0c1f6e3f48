using System.Numerics;
using ROVA;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The islands' animal templates: each about a car's length, so they stand true to the houses and cars
/// beside them, walking in the four grid directions, keeping apart within their herd and grazing only the
/// ground their kind lives on (sheep and horses on meadows, cows also on fields, reindeer on snow, camels
/// on sand).
/// </summary>
public static class AnimalTemplates
{
    public const string Sheep = "Sheep";
    public const string Goat = "Goat";
    public const string Cow = "Cow";
    public const string Horse = "Horse";
    public const string Reindeer = "Reindeer";
    public const string Deer = "Deer";
    public const string Camel = "Camel";

    public static readonly string[] Names = [Sheep, Goat, Cow, Horse, Reindeer, Deer, Camel];

    public static void Register() => Templates.RegisterOnce(Names, name => Make(name, null, GroundOf(name)).SceneObject, name => AnimalArt.Of(name, 0));

    /// <summary>The element types a kind walks on.</summary>
    public static DUNEnums.ElementType[] GroundOf(string kind) => kind switch
    {
        Cow or Horse => [DUNEnums.ElementType.Grass, DUNEnums.ElementType.Soil],
        Goat => [DUNEnums.ElementType.Grass, DUNEnums.ElementType.Beach],
        Reindeer => [DUNEnums.ElementType.Snow],
        Deer => [DUNEnums.ElementType.Grass, DUNEnums.ElementType.Forest],
        Camel => [DUNEnums.ElementType.Desert, DUNEnums.ElementType.Grass],
        _ => [DUNEnums.ElementType.Grass, DUNEnums.ElementType.Forest],
    };

    /// <summary>An animal of the kind named <paramref name="name"/> under <paramref name="parent"/>, awake, grazing the given ground.</summary>
    public static Boid Make(string name, Transform? parent, params DUNEnums.ElementType[] grazes) => Make(name, name, parent, grazes);

    /// <summary>An animal of <paramref name="kind"/> on an object named <paramref name="name"/>, awake.</summary>
    public static Boid Make(string kind, string name, Transform? parent, params DUNEnums.ElementType[] grazes)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        o.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = AnimalArt.Of(kind, 0);
        renderer.SortingLayerName = SortingLayers.World;
        var creature = o.AddComponent<DUNAnimatedCreature>();
        creature.directions =
        [
            new() { vectorDir = new Vector2(0f, -1f), directionEnum = Direction.NE },
            new() { vectorDir = new Vector2(1f, 0f), directionEnum = Direction.SE },
            new() { vectorDir = new Vector2(0f, 1f), directionEnum = Direction.SW },
            new() { vectorDir = new Vector2(-1f, 0f), directionEnum = Direction.NW },
        ];
        creature.spriteRenderer = renderer;
        var unit = o.AddComponent<DUNMovingUnit>();
        unit._animatedUnit = creature;
        // Bigger kinds stride a little faster.
        unit._movementSpeed = kind is Horse or Camel or Deer ? 1.1f : kind is Cow ? 0.7f : 0.9f;
        o.AddComponent<AttachedElementTypeList>().elementTypes = [.. grazes];
        var boid = o.AddComponent<Boid>();
        boid.movingUnit = unit;
        boid.seperationDistance = kind is Cow or Horse or Camel ? 1.5f : 1.2f;
        o.AddComponent<AnimalLook>().kind = kind;
        o.SetActive(true);
        return boid;
    }
}
