using System.Collections;
using Stage;
using VARNE.Scheduling;

namespace VARNEEngine;

/// <summary>
/// Herd behaviour for an animal: every few seconds of game time it picks, by chance, to keep apart from
/// close neighbours, to move like the herd, or to close up with it, unless it is still heading for a
/// target of its own (such as running from a tap).
/// </summary>
public class Boid : Component
{
    /// <summary>Grid units from a tap within which animals run, and how far they run.</summary>
    public const float RunAwayDistance = 5f;

    sealed class RunState
    {
        public readonly List<Boid> _all = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<Boid> _all => InScope._all;

    public DUNMovingUnit? movingUnit;
    public float seperationDistance = 1f;
    public int seperateChance = 15;
    public int alignChance = 3;
    public int cohesionChance = 10;
    IEnumerator? moveBehaviour;
    GridPoint? globalTarget;
    public List<Boid> animals = new();

    public int totalChance => seperateChance + alignChance + cohesionChance;

    public GridPoint? GlobalTarget => globalTarget;

    /// <summary>The random source of the herd's choices; tests seed it.</summary>
    public RandomSource Random { get; set; } = RandomSource.Shared;

    protected override void OnCreated()
    {
        movingUnit ??= SceneObject.GetComponent<DUNMovingUnit>();
        _all.Add(this);
    }

    protected override void OnStarted()
    {
        if (Scheduler.Instance is not { } scheduler)
            return;
        moveBehaviour = MoveBehaviour();
        scheduler.StartRoutine(moveBehaviour, SceneObject);
    }

    protected override void OnDestroyed()
    {
        _all.Remove(this);
        if (moveBehaviour != null && Scheduler.IsAvailable)
            Scheduler.Instance!.StopRoutine(moveBehaviour);
        moveBehaviour = null;
    }

    IEnumerator MoveBehaviour()
    {
        while (true)
        {
            if (globalTarget is not { } target || movingUnit == null || movingUnit.position.DistanceTo(target) < Random.Range(1f, 4f))
            {
                globalTarget = null;
                ChangeDirection();
            }
            yield return Timing.time + Random.Range(2f, 5f);
        }
    }

    public void SetHerd(List<Boid> herd) => animals = herd;

    public void ChangeDirection()
    {
        if (movingUnit == null)
            return;
        GridPoint here = movingUnit.position;
        GridPoint separation = default, alignment = default, cohesion = default;
        float sepSquared = seperationDistance * seperationDistance;
        int herdSize = Math.Max(1, animals.Count);
        foreach (Boid other in animals)
        {
            if (other == null || ReferenceEquals(other, this) || other.movingUnit == null)
                continue;
            GridPoint d = other.movingUnit.position - here;
            if ((d.u * d.u) + (d.v * d.v) < sepSquared)
                separation -= d.times(1f / herdSize);
            else
                cohesion += d;
            alignment += other.movingUnit.movement;
        }
        SetTargetLocation(here + Choose(Random.Range(0, totalChance), separation, alignment, cohesion));
    }

    /// <summary>Which of the three pulls a draw in [0, total) picks.</summary>
    public GridPoint Choose(int draw, GridPoint separation, GridPoint alignment, GridPoint cohesion)
    {
        if (draw < seperateChance)
            return separation;
        if (draw < seperateChance + alignChance)
            return alignment;
        return cohesion;
    }

    public bool SetTargetLocation(GridPoint point)
    {
        IsometricGrid? grid = movingUnit != null ? movingUnit.grid : null;
        var index = new GridIndex(point);
        if (movingUnit == null || grid == null || index.isInvalid || !grid.IsWithinBounds(index))
            return false;
        AttachedElementTypeList? allowed = SceneObject.GetComponent<AttachedElementTypeList>();
        if (allowed == null || !allowed.Check((DUNEnums.ElementType)grid[index].type))
            return false;
        movingUnit.SetTargetLocation(point);
        return true;
    }

    public void SetGlobalTarget(GridPoint point)
    {
        if (SetTargetLocation(point))
            globalTarget = point;
    }

    /// <summary>Every animal within five grid units of the tapped element runs five units straight away from it.</summary>
    public static void RunAwayFrom(GridIndex index)
    {
        var p = new GridPoint(index);
        foreach (Boid boid in _all.ToArray())
        {
            if (boid == null || !boid.IsActiveAndEnabled || boid.movingUnit == null)
                continue;
            GridPoint location = boid.movingUnit.position;
            if (location.DistanceTo(p) > RunAwayDistance)
                continue;
            GridPoint away = (p - location).normalized;
            boid.SetGlobalTarget(location - away.times(RunAwayDistance));
        }
    }
}
