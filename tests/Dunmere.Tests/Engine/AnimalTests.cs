/*
 * Checks how island animals walk, flee from taps and choose herd targets on the grid. The tests
 * build a uniform island, place fully wired animals on it, advance the rig frame by frame and read
 * back positions, targets and animations. Several of them step once so the components can start,
 * then call Stop so that any walk already begun does not disturb the target under test. Timing is
 * reached through a static instance, so it is created when none exists yet.
 */
using System.Numerics;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.Engine;

public class AnimalTests
{
    /// <summary>
    /// Unit vectors along the grid axes: growing u maps to SE and growing v to SW. The walking test
    /// relies on this when it expects SE for a move from u 4 to u 8.
    /// </summary>
    static readonly DUNAnimatedCreature.DirectionDefinition[] FourWays =
    [
        new() { vectorDir = new Vector2(0f, -1f), directionEnum = ROVA.Direction.NE },
        new() { vectorDir = new Vector2(1f, 0f), directionEnum = ROVA.Direction.SE },
        new() { vectorDir = new Vector2(0f, 1f), directionEnum = ROVA.Direction.SW },
        new() { vectorDir = new Vector2(-1f, 0f), directionEnum = ROVA.Direction.NW },
    ];

    static Boid Animal(IslandRig rig, float u, float v, Action<Boid>? configure = null, float speed = 2f)
    {
        var o = new SceneObject("Sheep", rig.Grid.Transform);
        // The object stays inactive while components are added and fields set, so activation finds
        // them complete. The configure callback runs last before activation and can therefore
        // override the defaults above it, such as the Grass element type.
        o.SetActive(false);
        o.AddComponent<SpriteRenderer>();
        var creature = o.AddComponent<DUNAnimatedCreature>();
        creature.directions = FourWays;
        creature.randomizeSpeed = false;
        var unit = o.AddComponent<DUNMovingUnit>();
        unit._animatedUnit = creature;
        unit._movementSpeed = speed;
        o.AddComponent<AttachedElementTypeList>().elementTypes = [DUNEnums.ElementType.Grass];
        var boid = o.AddComponent<Boid>();
        boid.movingUnit = unit;
        configure?.Invoke(boid);
        o.SetActive(true);
        // Spawning comes after activation and takes fractional grid coordinates, so tests can put
        // animals between cells.
        unit.SpawnAt(rig.Grid, new GridPoint(u, v));
        return boid;
    }

    static IslandRig Meadow()
    {
        var rig = new IslandRig(IslandRig.Uniform(30, 30, 2), 30, 30);
        if (Timing.Instance == null)
            new SceneObject("Timing").AddComponent<Timing>();
        return rig;
    }

    /// <summary>
    /// The limit is inclusive. The tap is at u 15, so an animal at u 10 is 5 away and flees, while
    /// one at 9.99 is 5.01 away and keeps a null GlobalTarget.
    /// </summary>
    [Theory]
    [InlineData(10f, true)] // exactly five units from the tap
    [InlineData(9.99f, false)]
    public void A_tap_within_five_units_sends_an_animal_five_units_straight_away(float u, bool scared)
    {
        using IslandRig rig = Meadow();
        Boid sheep = Animal(rig, u, 10f);
        rig.Run.Step();
        sheep.movingUnit!.Stop();

        Boid.RunAwayFrom(new GridIndex(15, 10));

        if (scared)
        {
            // The expected target is measured from the animal's position: tap and animal share v
            // 10, so fleeing changes u alone, from about 10 to about 5.
            GridPoint start = sheep.movingUnit.position;
            Assert.Equal(start.u - 5f, sheep.GlobalTarget!.Value.u, 3);
            Assert.Equal(10f, sheep.GlobalTarget!.Value.v, 4);
            Assert.Equal(sheep.GlobalTarget, sheep.movingUnit.target);
        }
        else
        {
            Assert.Null(sheep.GlobalTarget);
        }
    }

    [Fact]
    public void A_tap_on_nothing_through_the_island_input_scares_the_animals_near_it()
    {
        using var rig = new InputRig();
        if (Timing.Instance == null)
            new SceneObject("Timing").AddComponent<Timing>();
        Boid sheep = Animal(rig.Island, 12f, 12f);
        rig.Step();
        // The grid point is turned into a screen position so the tap passes through the real input
        // path. It lands about 2.5 units from the animal, well inside the flight radius.
        Vector2 tap = rig.ScreenOf(rig.Island.Grid.GetPositionForGridPoint(new GridPoint(14.5f, 12.5f)));
        rig.Tap(tap);
        Assert.NotNull(sheep.GlobalTarget);
        Assert.True(sheep.GlobalTarget!.Value.u < 12f, "it runs away from the tap, towards lower u");
    }

    [Fact]
    public void An_animal_walks_at_its_speed_facing_its_way_and_stands_at_its_target()
    {
        using IslandRig rig = Meadow();
        Boid sheep = Animal(rig, 4f, 4f, speed: 3f);
        rig.Run.Step();
        DUNMovingUnit unit = sheep.movingUnit!;
        var creature = sheep.GetComponent<DUNAnimatedCreature>()!;
        unit.Stop();
        unit.SetTargetLocation(new GridPoint(8f, 4f));

        // Ten steps at 3 units a second cover one unit, taking u from 4 to 5.
        rig.Run.Step(10); // a third of a second at 3 units a second
        Assert.Equal(5f, unit.position.u, 3);
        Assert.Equal(ROVA.Direction.SE, creature.CurrentAnimation!.directionEnum);
        Assert.True(creature.Moving);
        Vector2 drawn = rig.Grid.GetPositionForGridPoint(unit.position);
        Assert.Equal(drawn.X, sheep.Transform.LocalPosition.X, 3);
        // The drawing order follows the cell: (5 + 4 - 1) * 4 = 32, so it grows as the animal
        // moves to higher u or v.
        Assert.Equal((5 + 4 - 1) * 4, sheep.GetComponent<SpriteRenderer>()!.SortingOrder);

        // Forty steps allow 4 units of travel with just 3 left, which proves the walk ends exactly
        // on the target instead of overshooting.
        rig.Run.Step(40);
        Assert.Equal(new GridPoint(8f, 4f), unit.position);
        Assert.False(creature.Moving);
    }

    [Fact]
    public void A_target_on_unlocked_land_stops_the_animal_where_it_stands()
    {
        using IslandRig rig = Meadow();
        Boid sheep = Animal(rig, 4f, 4f);
        rig.Run.Step();
        DUNMovingUnit unit = sheep.movingUnit!;
        unit.Stop();
        unit.SetTargetLocation(new GridPoint(10f, 4f));
        rig.Run.Step(4);
        GridPoint midway = unit.position;
        // The same target was accepted a moment ago. Setting this flag on its cell makes the
        // second request fall back to the animal's current position, which becomes its target and
        // ends the walk.
        rig.Grid[10, 4].unlocked = true;

        unit.SetTargetLocation(new GridPoint(10f, 4f));

        Assert.Equal(midway, unit.target);
        rig.Run.Step(5);
        Assert.Equal(midway, unit.position);
    }

    [Theory]
    [InlineData(-3f, 4f)] // outside the grid
    [InlineData(40f, 4f)]
    public void A_herd_target_outside_the_grid_or_on_a_disallowed_type_is_refused(float u, float v)
    {
        using IslandRig rig = Meadow();
        Boid sheep = Animal(rig, 4f, 4f);
        // The goat's Snow list replaces Grass before activation. The uniform ground then refuses
        // it at (8, 8), the very point the sheep is allowed to take.
        Boid goat = Animal(rig, 6f, 6f, b => b.SceneObject.GetComponent<AttachedElementTypeList>()!.elementTypes = [DUNEnums.ElementType.Snow]);
        rig.Run.Step();
        Assert.False(sheep.SetTargetLocation(new GridPoint(u, v)));
        Assert.False(goat.SetTargetLocation(new GridPoint(8f, 8f)));
        Assert.True(sheep.SetTargetLocation(new GridPoint(8f, 8f)));
    }

    [Fact]
    public void With_the_default_chances_the_herd_keeps_apart_fifteen_times_aligns_three_and_closes_up_ten_in_twenty_eight()
    {
        using IslandRig rig = Meadow();
        Boid sheep = Animal(rig, 4f, 4f);
        GridPoint apart = new(1f, 0f), alike = new(0f, 1f), together = new(1f, 1f);
        // Feeding each roll from 0 to totalChance - 1 through Choose replaces randomness with a
        // full count. The three points must differ, or the counts could not tell the rules apart.
        var picks = Enumerable.Range(0, sheep.totalChance).Select(r => sheep.Choose(r, apart, alike, together)).ToList();
        Assert.Equal(28, picks.Count);
        Assert.Equal(15, picks.Count(p => p.Equals(apart)));
        Assert.Equal(3, picks.Count(p => p.Equals(alike)));
        Assert.Equal(10, picks.Count(p => p.Equals(together)));
    }

    [Fact]
    public void A_herd_animal_closing_up_heads_for_the_others_and_one_too_close_moves_away()
    {
        using IslandRig rig = Meadow();
        // Giving one rule the whole chance makes ChangeDirection predictable, since no roll can
        // pick another rule.
        void CloseUp(Boid b) => (b.seperateChance, b.alignChance, b.cohesionChance) = (0, 0, 1);
        void KeepApart(Boid b) => (b.seperateChance, b.alignChance, b.cohesionChance) = (1, 0, 0);
        Boid far = Animal(rig, 4f, 4f, CloseUp);
        Boid other = Animal(rig, 7f, 8f, CloseUp);
        Boid near = Animal(rig, 7.5f, 8f, KeepApart);
        var herd = new List<Boid> { far, other, near };
        foreach (Boid b in herd)
            b.SetHerd(herd);

        far.ChangeDirection();
        near.ChangeDirection();

        // Closing up adds the offsets to both others without averaging: (3, 4) to one and (3.5, 4)
        // to the other, so (4, 4) becomes (10.5, 12).
        Assert.Equal(new GridPoint(4f + 3f + 3.5f, 4f + 4f + 4f), far.movingUnit!.target);
        // The neighbour 0.5 away in u pushes this animal by 0.5 / 3, to about 7.667. The one at
        // (4, 4), over 5 units off, adds nothing.
        Assert.Equal(new GridPoint(7.5f + (0.5f / 3f), 8f), near.movingUnit!.target);
    }

    [Fact]
    public void An_animal_without_direction_definitions_logs_and_keeps_its_animation()
    {
        using IslandRig rig = Meadow();
        Boid sheep = Animal(rig, 4f, 4f);
        var creature = sheep.GetComponent<DUNAnimatedCreature>()!;
        // With an empty table no direction can match, so SetDirection must log both errors and
        // leave CurrentAnimation null without throwing.
        creature.directions = [];
        creature.SetDirection(new Vector2(1f, 0f), true);
        Assert.Contains(rig.Log.Of(LogType.Error), m => m.StartsWith("Could not find best fit for direction", StringComparison.Ordinal));
        Assert.Contains("_currentAnimation is null after SelectAnimation()", rig.Log.Of(LogType.Error));
        Assert.Null(creature.CurrentAnimation);
    }
}
