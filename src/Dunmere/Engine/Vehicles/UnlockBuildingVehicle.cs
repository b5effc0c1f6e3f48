/*
 * Moves a vehicle along grid points by keeping a segment number and a fraction across that
 * segment, from which location and height are worked out. SpawnAt has to come first, since it
 * supplies the grid, the path and the speed factor of each segment. Each frame OnUpdate calls
 * Step, which lets Travel advance the fraction and pick a sprite, and then UpdateTransform places
 * the object. At an end of the path ReachEnd settles the state and raises the event, whose
 * listener can call ReverseTravelDirection or StopTravelling.
 */
using System.Numerics;
using ROVA;
using Stage;
using VARNEEngine;

/// <summary>
/// A plane or boat that travels a fixed path of grid points between an unlock building and the edge of
/// the map at constant speed in island units, rising and sinking along the way; at each end it reports
/// and stands until its manager turns it round.
/// </summary>
public class UnlockBuildingVehicle : Component
{
    public float spriteAnimationIndex;
    public int spriteSheetSize = 1;
    public int sizeInTilesU = 1;
    public int sizeInTilesV = 1;
    public float speed;
    public float dockedTime;
    public float awayTime;
    public Sprite?[] sprites = [];
    public Vector2[] spriteDirections = DefaultSpriteDirections();

    public event Action<UnlockBuildingVehicle>? OnTargetReachedEvent;

    bool _isTravelling;
    bool _isLeavingMap;
    int _travelDirection = 1;
    int _currentSegment;
    /// <summary>
    /// Runs from 0 at the segment's first point to 1 at its second in path order, whichever way the
    /// vehicle goes, so a return trip counts it down.
    /// </summary>
    float _currentT;
    Component? _unlockBuilding;
    GridPoint _location;
    Vector3 _flyingHeightOffset;
    IsometricGrid? _grid;
    SpriteRenderer? _spriteRenderer;
    /// <summary>
    /// The fraction of a segment crossed per unit of distance, which is one over its length: a
    /// segment 4 units long has 0.25.
    /// </summary>
    float[] _pathSpeedMods = [];
    float[] _flyingHeight = [];
    GridPoint[] _path = [];
    Direction _idleDirection;
    Vector3 _flyingHeightUnit = new(0f, 1f, 0f);

    public static Vector2[] DefaultSpriteDirections() => [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)];

    public bool IsLeavingMap
    {
        get => _isLeavingMap;
        set => _isLeavingMap = value;
    }

    public int TravelDirection
    {
        get => _travelDirection;
        set => _travelDirection = value;
    }

    public GridPoint Location => _location;

    public Component? UnlockBuilding => _unlockBuilding;

    public bool IsTravelling => _isTravelling;

    public int CurrentSegment => _currentSegment;

    public float CurrentT => _currentT;

    public Vector3 FlyingHeightUnit
    {
        get => _flyingHeightUnit;
        set => _flyingHeightUnit = value;
    }

    public SpriteRenderer? Renderer => _spriteRenderer;

    /// <summary>The height over the ground between the current segment's two points.</summary>
    public float FlyingHeight
    {
        get
        {
            int s = _currentSegment;
            if (s < 0 || s >= _flyingHeight.Length - 1)
                return 0f;
            // Heights 2 and 6 with a fraction of 0.25 give 2 + 4 × 0.25 = 3.
            return _flyingHeight[s] + ((_flyingHeight[s + 1] - _flyingHeight[s]) * Math.Clamp(_currentT, 0f, 1f));
        }
    }

    protected override void OnCreated()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
    }

    /// <summary>
    /// Puts the vehicle at the start of an unlock building's path: grid points from the building to the
    /// map edge, the flying height at each point and the direction it faces while it stands.
    /// </summary>
    public virtual void SpawnAt(IsometricGrid grid, Component? unlockBuilding, GridPoint[] path, float[]? flyingHeight, Direction idleDirection)
    {
        // The grid has to be set before the segments are measured below, because
        // GetPositionForGridPoint returns zero without one.
        _grid = grid;
        Transform.SetParent(grid.Transform, worldPositionStays: false);
        _unlockBuilding = unlockBuilding;
        _path = path ?? [];
        _flyingHeight = flyingHeight ?? [];
        _idleDirection = idleDirection;
        _isTravelling = true;
        if (_path.Length > 0)
            _location = _path[0];
        _pathSpeedMods = new float[_path.Length];
        // Lengths are taken between raised points, so a climb counts as distance and does not
        // speed the vehicle up. They are measured once, with the height unit in force now, so set
        // FlyingHeightUnit before spawning.
        for (int i = 0; i + 1 < _path.Length; i++)
        {
            float length = Vector3.Distance(Raised(i), Raised(i + 1));
            // A point repeated on the path has no length to cross; it is crossed at the pace of one unit.
            _pathSpeedMods[i] = length > 0f ? 1f / length : 1f;
        }
        if (_path.Length >= 2)
            _pathSpeedMods[^1] = _pathSpeedMods[^2];
        UpdateTransform();
        if (_spriteRenderer != null)
            _spriteRenderer.Enabled = true;
    }

    Vector3 Raised(int i)
    {
        Vector3 p = GetPositionForGridPoint(_path[i]);
        return i < _flyingHeight.Length ? p + (_flyingHeightUnit * _flyingHeight[i]) : p;
    }

    public Vector3 GetPositionForGridPoint(GridPoint point) =>
        _grid != null ? new Vector3(_grid.GetPositionForGridPoint(point), 0f) : Vector3.Zero;

    public virtual void StartTravelling() => _isTravelling = true;

    public virtual void StopTravelling() => _isTravelling = false;

    public void SetVisibility(bool visible)
    {
        if (_spriteRenderer != null)
            _spriteRenderer.Enabled = visible;
    }

    /// <summary>
    /// ReachEnd parks the vehicle on the last point with fraction 0, where no segment begins. On a
    /// path of 4 points that is segment 3, which becomes segment 2 with fraction 1, the same place
    /// seen from the segment before it. At the first point, segment 0 with fraction 0 already suits
    /// the way out and stays as it is.
    /// </summary>
    public void ReverseTravelDirection()
    {
        _travelDirection = -_travelDirection;
        if (_currentSegment == _path.Length - 1)
            _currentSegment = _path.Length - 2;
        if (_travelDirection < 0)
            _currentT = 1f - _currentT;
    }

    /// <summary>
    /// With 3 points, start 2 and direction 1 give false because there is no point 3, while
    /// direction -1 gives true.
    /// </summary>
    public bool SegmentWithinPath(int start, int direction) =>
        start >= 0 && start < _path.Length && start + direction >= 0 && start + direction < _path.Length;

    public void FireOnTargetReachedEvent() => OnTargetReachedEvent?.Invoke(this);

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of travel over <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        int s = _currentSegment;
        // A path of fewer than two points, or a vehicle parked on the last point, has no segment
        // to cross, so it keeps its place until it is turned round.
        if (_isTravelling && s >= 0 && s + 1 < _path.Length)
            Travel(dt, s);
        else if (!_isTravelling)
            ShowSprite(0, (int)_idleDirection);
        UpdateTransform();
    }

    void Travel(float dt, int s)
    {
        // Dividing by the segment's length turns distance into a fraction: speed 2 for 0.5 seconds
        // over 4 units adds 0.25.
        float t = _travelDirection >= 0 ? _currentT + (speed * dt * _pathSpeedMods[s]) : _currentT - (speed * dt * _pathSpeedMods[s]);
        if (_travelDirection >= 0)
        {
            // A loop, because one long frame may cross several short segments.
            while (t > 1f)
            {
                if (s + 2 >= _path.Length)
                {
                    ReachEnd(_path.Length - 1);
                    return;
                }
                // The overshoot is rescaled to the next segment's length to keep the speed even. A
                // fraction of 1.5 on a segment 2 long is 1 unit too far, which is 0.25 of a next
                // segment 4 long.
                float leftover = (t - 1f) * _pathSpeedMods[s + 1] / _pathSpeedMods[s];
                s++;
                _currentT = 0f;
                t = leftover;
            }
        }
        else
        {
            while (t < 0f)
            {
                if (s - 1 < 0)
                {
                    ReachEnd(0);
                    return;
                }
                // Here t is negative, so -t is the overshoot, and it is taken off from the far end
                // of the previous segment: 0.25 left over enters it at 0.75.
                float leftover = _pathSpeedMods[s - 1] / _pathSpeedMods[s] * -t;
                s--;
                _currentT = 1f;
                t = 1f - leftover;
            }
        }
        _currentT = t;
        _currentSegment = s;
        GridPoint a = _path[s], b = _path[s + 1];
        _location = a + (b - a).times(_currentT);
        if (s + 1 < _flyingHeight.Length)
        {
            _flyingHeightOffset = _flyingHeightUnit * (_flyingHeight[s] + ((_flyingHeight[s + 1] - _flyingHeight[s]) * Math.Clamp(_currentT, 0f, 1f)));
            spriteAnimationIndex = 1f;
        }
        else
        {
            _flyingHeightOffset = Vector3.Zero;
        }
        // The segment always points along the path, so the sign of the travel direction turns it
        // to face the way the vehicle really moves.
        GridPoint motion = (b - a).times(_travelDirection);
        int group = ChooseSpriteGroup(spriteDirections, sprites.Length, spriteSheetSize, motion);
        if (sprites.Length < 5)
            spriteAnimationIndex = 0f;
        ShowSprite((int)MathF.Floor(spriteAnimationIndex), group);
    }

    /// <summary>
    /// The state is settled before the event is raised, so a listener may turn the vehicle round
    /// from inside the call. Time left over in the frame is dropped.
    /// </summary>
    void ReachEnd(int index)
    {
        _currentSegment = index;
        _location = _path[index];
        _currentT = 0f;
        _flyingHeightOffset = index < _flyingHeight.Length ? _flyingHeightUnit * _flyingHeight[index] : Vector3.Zero;
        FireOnTargetReachedEvent();
    }

    void ShowSprite(int frame, int group)
    {
        if (!_isTravelling)
        {
            spriteAnimationIndex = 0f;
            frame = 0;
        }
        // Sprites lie group after group: frame 1 of group 2 with 4 frames a group is sprite 9. An
        // index outside the array leaves the present sprite showing.
        int i = frame + (group * spriteSheetSize);
        if (_spriteRenderer != null && i >= 0 && i < sprites.Length)
            _spriteRenderer.Sprite = sprites[i];
    }

    /// <summary>
    /// The group of sprites whose direction best matches the motion: the largest positive dot product,
    /// the first on ties, 0 when none is positive. Only directions that have sprites count.
    /// </summary>
    public static int ChooseSpriteGroup(Vector2[] directions, int spriteCount, int sheetSize, GridPoint motion)
    {
        int best = 0;
        float bestDot = 0f;
        for (int d = 0; d < directions.Length; d++)
        {
            // Groups are judged by their first sprite: with 8 sprites and 4 a group, only
            // directions 0 and 1 are compared.
            if (d * sheetSize >= spriteCount)
                break;
            // The motion needs no normalising, since its length scales every dot product alike.
            // With the default directions, a motion of (1, 0) scores 0, 1, 0 and -1, so group 1
            // wins.
            float dot = (directions[d].X * motion.u) + (directions[d].Y * motion.v);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = d;
            }
        }
        return best;
    }

    public virtual void UpdateTransform()
    {
        if (_grid == null)
            return;
        Vector3 p = GetPositionForGridPoint(_location);
        Transform.LocalPosition = new Vector3(p.X + _flyingHeightOffset.X, p.Y + _flyingHeightOffset.Y, _flyingHeightOffset.Z);
        // Sorted by the ground location without the height, so rising does not change the drawing
        // order.
        if (_spriteRenderer != null)
            _spriteRenderer.SortingOrder = GridTile.GetSortingOrder(new GridIndex(_location), new GridSize(sizeInTilesU, sizeInTilesV));
    }
}
