/*
 * Moves one animal in a straight line across the grid. SpawnAt supplies the grid and must come
 * first, since without a grid the update does nothing and new targets are refused. After that,
 * callers such as Boid only set a target; each frame steps the location towards it, passes the
 * direction to the animation and places the object.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

/// <summary>
/// Walks an animal over the grid towards its target point at its own speed, telling its animation which
/// way it goes and drawing it in the order of the cell it stands on. It never sets foot on unlocked land.
/// </summary>
public class DUNMovingUnit : Component
{
    public DUNAnimatedCreature? _animatedUnit;
    public float _movementSpeed = 1f;
    IsometricGrid? _grid;
    /// <summary>
    /// The displacement of the last step in grid units, not a speed. It keeps its value on arrival,
    /// so Boid's alignment sum still counts a standing neighbour.
    /// </summary>
    GridPoint _movement;
    GridPoint _location;
    GridPoint _targetLocation;
    Renderer? _renderer;

    public IsometricGrid? grid => _grid;

    public GridPoint position => _location;

    public GridPoint movement => _movement;

    public GridPoint target => _targetLocation;

    protected override void OnCreated()
    {
        _renderer = SceneObject.GetComponent<Renderer>();
    }

    public virtual void SpawnAt(IsometricGrid onGrid, GridPoint start)
    {
        _grid = onGrid;
        _location = start;
        _targetLocation = start;
        UpdateTransform();
    }

    public void SetTargetLocation(GridPoint point)
    {
        var index = new GridIndex(point);
        // A refused target also cancels the walk in progress.
        if (_grid == null || index.isInvalid || !_grid.IsWithinBounds(index) || _grid[index].unlocked)
        {
            Stop();
            return;
        }
        _targetLocation = point;
    }

    public void Stop() => _targetLocation = _location;

    protected override void OnUpdate()
    {
        if (_grid == null)
            return;
        float step = Time.DeltaTime * _movementSpeed;
        // Snapping within one step prevents overshoot: at speed 0.9 a 0.1 s frame steps 0.09, so a
        // remaining 0.05 lands exactly on the target.
        if (_location.DistanceTo(_targetLocation) <= step)
        {
            _location = _targetLocation;
            if (_animatedUnit != null)
                _animatedUnit.SetMoving(false);
        }
        else
        {
            _movement = (_targetLocation - _location).normalized.times(step);
            _location += _movement;
            if (_animatedUnit != null)
                _animatedUnit.SetDirection(new Vector2(_movement.u, _movement.v), true);
        }
        UpdateTransform();
    }

    void UpdateTransform()
    {
        if (_grid == null)
            return;
        Vector2 p = _grid.GetPositionForGridPoint(_location);
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        // Recomputed with the position, because the order depends on the cell being crossed.
        if (_renderer != null)
            _renderer.SortingOrder = GridTile.GetSortingOrder(new GridIndex(_location), new GridSize(1, 1));
    }
}
