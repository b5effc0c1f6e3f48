/*
 * Moves a vehicle between element centres and draws it for the direction it is heading. SpawnAt
 * must come first: it sets the grid, manager, speed and starting centre and asks FindDirection for
 * a target. Each frame Step drives towards that target, picks a new one on arrival, hands a stuck
 * vehicle to its manager, updates bridge hiding for canal traffic and finally places the object.
 * FindDirection and Step share _stuck, which stops movement until a way is found.
 */
using System.Numerics;
using ROVA.Components;
using Stage;
using VARNEEngine;

namespace ROVA;

/// <summary>
/// A vehicle that drives element by element along roads of one kind, turns at random at junctions (never
/// back unless at a dead end), and, as a boat, hides under bridges. It becomes stuck when its road goes
/// or no neighbour can be entered, and its manager then replaces it.
/// </summary>
public class Vehicle : Component
{
    public VehicleType type = VehicleType.None;
    public RoadType roadType;
    public float minSpeed = 0.5f;
    public float maxSpeed = 0.5f;
    public bool canMoveOnBriges = true;
    /// <summary>
    /// Indexed by Direction, so it needs four entries in that enum's order.
    /// </summary>
    public VehicleGraphicsInfo[] graphics = [new(), new(), new(), new()];

    protected SpriteAnimator? _spriteAnimator;
    protected IsometricGrid? _grid;
    protected VehicleManager? _manager;
    protected Vector3 _originalScale;
    protected float _speed;
    protected GridPoint _location = new(-1f, -1f);
    protected GridPoint _targetLocation = new(-1f, -1f);
    protected Direction _direction;
    /// <summary>
    /// True from the start, so Step does not move the vehicle before FindDirection has set a
    /// target.
    /// </summary>
    protected bool _stuck = true;
    protected string _name = string.Empty;
    protected bool _isUnderBridge;
    protected bool _wasBackUnderBridge;

    public VehicleType Type => type;

    public GridPoint CurrentLocation => _location;

    public Direction CurrentDirection => _direction;

    public bool IsStuck => _stuck;

    public bool IsUnderBridge => _isUnderBridge;

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>
    /// Targets are element centres, so driving from u 3.5 to 4.5 changes the index halfway, at 4.0.
    /// </summary>
    public GridIndex CurrentIndex => new((int)MathF.Floor(_location.u), (int)MathF.Floor(_location.v));

    public RoadType RoadType => roadType;

    public IsometricGrid? Grid => _grid;

    public VehicleManager? Manager => _manager;

    /// <summary>The renderer the vehicle is drawn with: its animator's, else its own.</summary>
    protected SpriteRenderer? Renderer => _spriteAnimator != null && _spriteAnimator.spriteRenderer != null ? _spriteAnimator.spriteRenderer : GetComponent<SpriteRenderer>();

    protected override void OnCreated()
    {
        _spriteAnimator = GetComponent<SpriteAnimator>();
        _originalScale = Transform.LocalScale;
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of driving over <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt > 0f && !_stuck)
        {
            float remaining = dt;
            bool arrived = false;
            while (true)
            {
                float d = _location.DistanceTo(_targetLocation);
                // Ends the loop when FindDirection returned without a new target; the distance
                // stays zero and no time would be used up.
                if (arrived && d < 1e-6f)
                    break;
                // The rest of the time does not reach the target, so the vehicle moves part of the
                // way and the frame is done.
                if (remaining * _speed < d)
                {
                    _location += DirectionHelper.UnitVector(_direction).times(remaining * _speed);
                    break;
                }
                _location = _targetLocation;
                arrived = true;
                FindDirection(true);
                // Time left after arrival goes into the next stretch: at speed 0.5 with 1 second
                // and 0.2 to go, 0.4 seconds are used and 0.6 remain. At speed zero all the time
                // is used, which avoids dividing by zero and ends the loop.
                remaining -= _speed > 0f ? d / _speed : remaining;
                if (remaining <= 0f || _stuck)
                    break;
            }
        }
        // The road can disappear while the vehicle is on it, so it is checked every frame, moving
        // or not. A roadType of 0 skips the check.
        if (!_stuck && (int)roadType > 0 && !Road.RoadExists(_grid, CurrentIndex, (int)roadType, canMoveOnBriges))
            _stuck = true;
        if (_stuck && _manager != null)
            _manager.ResolveWhenStuck(this);
        if (roadType == RoadType.Canal)
            UpdateUnderBridge();
        UpdateTransform();
    }

    void UpdateUnderBridge()
    {
        if (_grid == null)
            return;
        VehicleGraphicsInfo g = graphics[(int)_direction];
        Vector2 local = _grid.GetPositionForGridPoint(_location);
        Vector3 drawn = _grid.Transform.TransformPoint(new Vector3(local, 0f));
        // Each direction has its own front and back points, added to the vehicle's place to find
        // which elements its two ends are over.
        GridIndex front = OnLine(_grid.ConvertIslandCoordinateToGridIndex(drawn.X + g.frontPosition.X, drawn.Y + g.frontPosition.Y));
        GridIndex back = OnLine(_grid.ConvertIslandCoordinateToGridIndex(drawn.X + g.backPosition.X, drawn.Y + g.backPosition.Y));
        bool f = IsBridge(front);
        bool b = IsBridge(back);
        // Either end on a bridge hides the vehicle. It reappears only when both ends are clear and
        // the back was on a bridge the frame before, so it stays hidden while a bridge lies
        // between the two ends.
        if (f || b)
            _isUnderBridge = true;
        else if (_wasBackUnderBridge)
            _isUnderBridge = false;
        _wasBackUnderBridge = b;
        SpriteRenderer? renderer = Renderer;
        if (renderer != null)
            renderer.Enabled = !_isUnderBridge;
    }

    /// <summary>
    /// Keeps the probe in the vehicle's own row of travel: heading SE at (3, 4), a probe at (4, 5)
    /// becomes (4, 4).
    /// </summary>
    GridIndex OnLine(GridIndex probe)
    {
        GridIndex here = CurrentIndex;
        return _direction is Direction.SE or Direction.NW ? new GridIndex(probe.u, here.v) : new GridIndex(here.u, probe.v);
    }

    public virtual void SpawnAt(string name, VehicleManager? manager, IsometricGrid grid, GridPoint point)
    {
        _name = name;
        _manager = manager;
        _grid = grid;
        // UpdateTransform writes a local position computed by the grid, so the grid has to be the
        // parent.
        Transform.SetParent(grid.Transform, worldPositionStays: false);
        _speed = RandomSource.Shared.Range(minSpeed, maxSpeed);
        // Shifts the element's corner to its centre: (3, 4) becomes (3.5, 4.5).
        _location = point + new GridPoint(0.5f, 0.5f);
        UpdateTransform();
        // Nothing has been driven yet, so no direction counts as turning back.
        FindDirection(false);
    }

    /// <summary>Picks the next element among the enterable neighbours, never back unless it is the only way.</summary>
    public virtual void FindDirection(bool dontTurnBack)
    {
        GridIndex here = CurrentIndex;
        if (!Road.RoadExists(_grid, here, (int)roadType, canMoveOnBriges))
        {
            _stuck = true;
            return;
        }
        Road? road = Road.GetRoadOfTypeAt(_grid, here, (int)roadType, true);
        if (road == null)
            return;
        var candidates = new List<Direction>(4);
        for (int d = 0; d < 4; d++)
        {
            var direction = (Direction)d;
            // Both sides must agree: the neighbour has to be enterable and the road here has to
            // allow the direction.
            if (HasAccessableNeighbour(here, direction) && road.IsAccessableFrom(direction, (int)roadType))
                candidates.Add(direction);
        }
        // With a single candidate nothing is removed, which lets a vehicle turn round at a dead
        // end. Heading SE with SE and NW open, NW is dropped.
        if (candidates.Count > 1 && dontTurnBack)
        {
            int back = candidates.FindIndex(c => DirectionHelper.DirectionsAreOpposite(c, _direction));
            if (back >= 0)
                candidates.RemoveAt(back);
        }
        if (candidates.Count == 0)
        {
            _stuck = true;
            return;
        }
        _stuck = false;
        Direction chosen = candidates[RandomSource.Shared.Range(0, candidates.Count)];
        // The centre of the chosen neighbour: from element (3, 4), SE gives (4.5, 4.5).
        _targetLocation = new GridPoint(DirectionHelper.ApplyDirection(here, chosen)) + new GridPoint(0.5f, 0.5f);
        SetDirection(chosen);
    }

    public virtual void SetDirection(Direction direction)
    {
        // The front and back points change with the direction, so bridge state from the old
        // heading no longer applies. Going straight on keeps it.
        if (direction != _direction)
        {
            _isUnderBridge = false;
            _wasBackUnderBridge = false;
        }
        _direction = direction;
        if (_spriteAnimator != null)
            _spriteAnimator.Play(graphics[(int)direction].animation);
        UpdateTransform();
    }

    public virtual void UpdateTransform()
    {
        if (_grid == null)
            return;
        Vector2 offset = graphics[(int)_direction].offset;
        Vector2 p = _grid.GetPositionForGridPoint(_location + new GridPoint(offset.X, offset.Y));
        Transform.LocalPosition = new Vector3(p, 0f);
        SpriteRenderer? renderer = Renderer;
        // Integer division adds 0 for NE and SE and 1 for SW and NW: on element (3, 4) the order
        // is 24 or 25.
        if (renderer != null)
            renderer.SortingOrder = GridTile.GetSortingOrder(new GridIndex(_location), new GridSize(1, 1)) + ((int)_direction / 2);
    }

    /// <summary>A bridge over water lies at the index: a road with the canal bit and a road or walkway bit.</summary>
    public bool IsBridge(GridIndex index)
    {
        Road? road = Road.GetRoadOfTypeAt(_grid, index, (int)RoadType.Canal, true);
        return road != null && (road.type & ((int)RoadType.Road | (int)RoadType.Walkway)) != 0;
    }

    public bool HasAccessableNeighbour(GridIndex index, Direction direction)
    {
        Road? next = Road.GetRoadOfTypeAt(_grid, DirectionHelper.ApplyDirection(index, direction), (int)roadType, canMoveOnBriges);
        return next != null && next.IsAccessableFrom(direction, (int)roadType);
    }

    public override string ToString() => SceneObject.Name + " " + _location;
}
