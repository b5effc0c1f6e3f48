using System.Numerics;
using ROVA;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The showcases' sheep: about a car's length, so they stand true to the houses and cars beside them, walking in
/// the four grid directions, keeping apart within its herd and grazing only the given ground.
/// </summary>
public static class ShowcaseSheep
{
    /// <summary>A sheep named <paramref name="name"/> under <paramref name="parent"/>, awake.</summary>
    public static Boid Make(string name, Transform? parent, params DUNEnums.ElementType[] grazes)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        o.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = PlayArt.SheepStanding;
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
        unit._movementSpeed = 0.9f;
        o.AddComponent<AttachedElementTypeList>().elementTypes = [.. grazes];
        var boid = o.AddComponent<Boid>();
        boid.movingUnit = unit;
        boid.seperationDistance = 1.2f;
        o.AddComponent<SheepLook>();
        o.SetActive(true);
        return boid;
    }
}
