using System.Numerics;
using Stage;
using VelmoraNativeBindings;

namespace VARNEEngine;

/// <summary>
/// The one input component of an island scene. Each frame it follows at most two fingers (the mouse plays
/// one when the platform reports no touches) and turns them into pans, flings that slow down by
/// themselves, pinch and wheel zoom, drags of the tile being placed, and taps; it keeps the island camera
/// inside the island and its zoom limits and centres it on request, at once or eased over half a second.
/// </summary>
public class IslandInput : Component
{
    public const int InvalidFingerID = -1;
    public const int MouseFingerID = int.MaxValue;
    public const float MinMovementDistance = 0.15f;
    public const float MouseMinMovementDistance = 0.12f;
    public const int VelocityBufferSize = 5;
    public const float MouseScrollSensitivity = 1.5f;

    /// <summary>Mean release speed, in inches per second, above which a pan flings.</summary>
    public const float FlingThreshold = 0.2f;

    /// <summary>Share of its speed a fling keeps after one second.</summary>
    public const float FlingDecayPerSecond = 0.05f;

    /// <summary>Speed, in screen pixels per second, below which a fling stops.</summary>
    public const float FlingStopSpeed = 10f;

    public const float CenteringDuration = 0.5f;

    public enum FingerPhase
    {
        Began = 0,
        Moved = 1,
        Ended = 2,
    }

    public enum State
    {
        Idle = 0,
        Panning = 1,
        Pinching = 2,
        BuildingPanning = 3,
    }

    public enum CameraAnimation
    {
        None = 0,
        Target = 1,
        Deceleration = 2,
    }

    /// <summary>One tracked finger; the velocity ring is made once and reused.</summary>
    public struct Finger
    {
        public int id;
        public FingerPhase phase;
        public Vector2 startPosition;
        public float startPositionTime;
        public Vector2 previousPosition;
        public float previousPositionTime;
        public Vector2 currentPosition;
        public float currentPositionTime;
        public Vector2[] velocities;
        public int velocityIndex;
        public int velocityCount;
        public float distance;
        public bool hasMoved;
        public int lastSeenFrameIndex;

        /// <summary>The mean of the newest samples, walking back through the ring.</summary>
        public readonly Vector2 MeanVelocity()
        {
            Vector2 sum = Vector2.Zero;
            for (int k = 0; k < velocityCount; k++)
                sum += velocities[((velocityIndex - k) % VelocityBufferSize + VelocityBufferSize) % VelocityBufferSize];
            return velocityCount > 0 ? sum / velocityCount : Vector2.Zero;
        }
    }

    /// <summary>The eased centring: 0 before the start, 1 after the end, smooth at both ends.</summary>
    public readonly record struct EaseCurve(float Start, float Duration)
    {
        public float Evaluate(float time)
        {
            if (Duration <= 0f)
                return 1f;
            float s = Math.Clamp((time - Start) / Duration, 0f, 1f);
            return (3f * s * s) - (2f * s * s * s);
        }
    }

    public IsometricIsland? island;
    public float _maxOrthographicSizeFactorTablet = 0.65f;
    public float _maxOrthographicSizeFactorPhone = 0.6f;

    /// <summary>The camera to steer before an island is loaded; the island's own camera wins once it is.</summary>
    public Camera? islandCamera;

    public event Action? ClickedNothingEvent;

    protected bool newToucheDetected;
    protected bool activeTouches;
    protected int fingerCount;
    protected Finger[] fingers = [];
    protected State state;
    protected int panningFingerID = InvalidFingerID;
    protected int pinchingFingerID = InvalidFingerID;
    protected Vector2 buildingPanningOffset;
    protected int currentFrameIndex;
    protected CameraAnimation cameraAnimation;
    protected Vector2 cameraAnimationSource;
    protected Vector2 cameraAnimationDestination;
    protected float cameraAnimationStart;
    protected float cameraAnimationDuration;
    protected EaseCurve cameraAnimationCurve;
    protected Vector2 cameraAnimationVelocity;
    float _maxOrthographicSizeFactor;
    float _minPixelsPerInch;
    float _maxPixelsPerInch;
    int _mouseSkewGauge;
    bool _hasTouch;
    bool _subscribed;

    public State CurrentState => state;

    public CameraAnimation CurrentCameraAnimation => cameraAnimation;

    public Vector2 FlingVelocity => cameraAnimationVelocity;

    public int FingerCount => fingerCount;

    public float MinPixelsPerInch => _minPixelsPerInch;

    public float MaxPixelsPerInch => _maxPixelsPerInch;

    public float MaxOrthographicSizeFactor => _maxOrthographicSizeFactor;

    public Finger GetFinger(int slot) => fingers[slot];

    /// <summary>The camera being steered: the island's, else the one set on the scene.</summary>
    public Camera? Camera => island != null && island.islandCamera != null ? island.islandCamera : islandCamera;

    float Dpi => island != null && island.dpi > 0f ? island.dpi : (Screen.Dpi > 0f ? Screen.Dpi : Screen.DefaultDpi);

    float PixelsPerUnit => island != null ? island.pixelsPerUnit : 1f;

    static float Now => Time.RealtimeSinceStartup;

    public virtual void FireClickedNothingEvent() => ClickedNothingEvent?.Invoke();

    protected override void OnCreated()
    {
        newToucheDetected = false;
        activeTouches = false;
        fingerCount = 0;
        fingers = new Finger[2];
        for (int i = 0; i < fingers.Length; i++)
            fingers[i] = new Finger { id = InvalidFingerID, velocities = new Vector2[VelocityBufferSize], velocityIndex = -1 };
        _mouseSkewGauge = 0;
        state = State.Idle;
        panningFingerID = InvalidFingerID;
        pinchingFingerID = InvalidFingerID;
        cameraAnimation = CameraAnimation.None;
        _maxOrthographicSizeFactor = DeviceIsPhone() ? _maxOrthographicSizeFactorPhone : _maxOrthographicSizeFactorTablet;
        _hasTouch = true;
        IsometricIsland.IslandLoadedEvent += OnIslandLoaded;
        _subscribed = true;
        Screen.Resized += OnScreenResize;
        if (IsometricIsland.Current != null)
            OnIslandLoaded(IsometricIsland.Current);
    }

    static bool DeviceIsPhone()
    {
        if (NativeBindings.Instance is { } bindings)
            return bindings.DeviceFormFactor == DeviceFormFactor.Phone;
        return Screen.FormFactor == FormFactor.Phone;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
            IsometricIsland.IslandLoadedEvent -= OnIslandLoaded;
        _subscribed = false;
        Screen.Resized -= OnScreenResize;
        PopFrameRate();
    }

    public virtual bool ShouldProcessInput() => true;

    public virtual float GetInitialCameraPPI() => (_minPixelsPerInch + _maxPixelsPerInch) * 0.5f;

    public virtual Vector2 GetInitialCameraPosition()
    {
        Vector3 c = island != null ? island.islandWorldBounds.Center : Vector3.Zero;
        return new Vector2(c.X, c.Y);
    }

    void OnIslandLoaded(IsometricIsland loaded)
    {
        island = loaded;
        Camera? camera = Camera;
        if (camera == null)
            return;
        Vector3 e = loaded.islandBounds.Extents;
        float h = camera.PixelRect.Height;
        float aspect = camera.Aspect;
        float halfHeight = e.X / e.Y > aspect ? e.Y : e.X / aspect;
        _maxPixelsPerInch = h > 0f ? PixelsPerUnit * (halfHeight * _maxOrthographicSizeFactor * 2f) / h * Dpi : 0f;
        _minPixelsPerInch = _maxPixelsPerInch * 0.5f;
        camera.OrthographicSize = SizeForPixelsPerInch(GetInitialCameraPPI(), camera);
        Vector2 p = GetInitialCameraPosition();
        camera.Transform.Position = new Vector3(p.X, p.Y, camera.Transform.Position.Z);
        ApplyCameraBounds();
    }

    /// <summary>Sprite pixels one inch of the screen shows at the camera's size.</summary>
    public float PixelsPerInch(Camera camera) => PixelsPerInchFor(camera.OrthographicSize, camera);

    float PixelsPerInchFor(float size, Camera camera)
    {
        float h = camera.PixelRect.Height;
        return h > 0f ? 2f * size * PixelsPerUnit / h * Dpi : 0f;
    }

    float SizeForPixelsPerInch(float ppi, Camera camera) => ppi * camera.PixelRect.Height / (PixelsPerUnit * 2f * Dpi);

    protected override void OnUpdate()
    {
        currentFrameIndex++;
        if (ShouldProcessInput())
        {
            ReadTouches();
            ReadMouse();
            ProcessGestures();
            EndFingers();
        }
        Camera? camera = Camera;
        if (cameraAnimation == CameraAnimation.Target && camera != null)
        {
            float e = cameraAnimationCurve.Evaluate(Now);
            Vector2 at;
            if (e >= 1f)
            {
                cameraAnimation = CameraAnimation.None;
                at = cameraAnimationDestination;
                PopFrameRate();
            }
            else
            {
                at = cameraAnimationSource + ((cameraAnimationDestination - cameraAnimationSource) * e);
            }
            camera.Transform.Position = new Vector3(at.X, at.Y, camera.Transform.Position.Z);
        }
        if (activeTouches || cameraAnimation != CameraAnimation.Deceleration)
        {
            if (newToucheDetected)
                CancelCameraAnimation();
            return;
        }
        if (camera == null || island == null)
            return;
        float now = Now;
        float dt = now - cameraAnimationStart;
        cameraAnimationVelocity *= MathF.Pow(FlingDecayPerSecond, dt);
        float scale = camera.OrthographicSize / island.islandWorldBounds.Extents.Y;
        Vector3 pos = camera.Transform.Position;
        camera.Transform.Position = new Vector3(pos.X + (dt * cameraAnimationVelocity.X * scale), pos.Y + (dt * cameraAnimationVelocity.Y * scale), pos.Z);
        ApplyCameraBounds();
        if (cameraAnimationVelocity.Length() < FlingStopSpeed)
        {
            cameraAnimation = CameraAnimation.None;
            PopFrameRate();
        }
        else
        {
            cameraAnimationStart = now;
        }
    }

    void ReadTouches()
    {
        newToucheDetected = false;
        activeTouches = false;
        Camera? camera = Camera;
        float now = Now;
        IReadOnlyList<Touch> touches = Input.Touches;
        for (int t = 0; t < touches.Count; t++)
        {
            Touch touch = touches[t];
            if (touch.Phase == TouchPhase.Began)
            {
                newToucheDetected = true;
                activeTouches = true;
                if (fingerCount < fingers.Length && camera != null && camera.PixelRect.Contains(touch.Position))
                    BeginFinger(touch.FingerId, touch.Position, now);
            }
            int slot = IndexOfFingerID(touch.FingerId);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                if (slot >= 0)
                    fingers[slot].phase = FingerPhase.Ended;
            }
            else
            {
                activeTouches = true;
            }
            if (slot < 0)
                continue;
            ref Finger f = ref fingers[slot];
            f.lastSeenFrameIndex = currentFrameIndex;
            f.currentPosition = touch.Position;
            f.currentPositionTime = now;
            f.distance = (f.currentPosition - f.startPosition).Length();
            if (!f.hasMoved && f.distance > MinMovementDistance * Dpi)
            {
                f.hasMoved = true;
                if (f.phase == FingerPhase.Began)
                    f.phase = FingerPhase.Moved;
            }
            float dt = f.currentPositionTime - f.previousPositionTime;
            if (dt > 0f)
            {
                f.velocityIndex = (f.velocityIndex + 1) % VelocityBufferSize;
                f.velocities[f.velocityIndex] = (f.currentPosition - f.previousPosition) / dt;
                f.velocityCount = Math.Min(f.velocityCount + 1, VelocityBufferSize);
            }
        }
        if (!_hasTouch)
            return;
        // A touch the engine stopped reporting without an end is over all the same.
        for (int i = 0; i < fingerCount; i++)
        {
            if (fingers[i].id != MouseFingerID && fingers[i].lastSeenFrameIndex < currentFrameIndex)
                fingers[i].phase = FingerPhase.Ended;
        }
    }

    void BeginFinger(int id, Vector2 position, float now)
    {
        ref Finger f = ref fingers[fingerCount];
        f.id = id;
        f.phase = FingerPhase.Began;
        f.startPosition = f.previousPosition = f.currentPosition = position;
        f.startPositionTime = f.previousPositionTime = f.currentPositionTime = now;
        f.hasMoved = false;
        f.distance = 0f;
        f.velocityIndex = -1;
        f.velocityCount = 0;
        f.lastSeenFrameIndex = currentFrameIndex;
        fingerCount++;
    }

    void ReadMouse()
    {
        if (activeTouches || newToucheDetected)
            return;
        Camera? camera = Camera;
        float now = Now;
        Vector2 pointer = Input.MousePosition;
        bool released = false;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            PushFrameRate();
            if (fingerCount < fingers.Length && camera != null && camera.PixelRect.Contains(pointer))
            {
                _mouseSkewGauge++;
                BeginFinger(MouseFingerID, pointer, now);
            }
        }
        if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            released = true;
            int slot = IndexOfFingerID(MouseFingerID);
            if (slot >= 0)
            {
                _mouseSkewGauge--;
                fingers[slot].phase = FingerPhase.Ended;
            }
        }
        if (!Input.GetMouseButton(MouseButton.Left) && !released && _mouseSkewGauge != 0)
        {
            // The release happened where we could not see it (outside the window, or lost to focus).
            _mouseSkewGauge = 0;
            int slot = IndexOfFingerID(MouseFingerID);
            if (slot >= 0)
                fingers[slot].phase = FingerPhase.Ended;
            else
                Log.Error("fingerIndex of MouseFingerID < 0");
        }
        float d = Input.MouseScrollDelta.Y;
        if (MathF.Abs(d) > 1e-6f && camera != null && island != null)
        {
            float e = island.islandWorldBounds.Extents.Y;
            camera.OrthographicSize = e * ((camera.OrthographicSize / e) - (d * MouseScrollSensitivity * Time.UnscaledDeltaTime));
            ApplyCameraBounds();
        }
        int mouse = IndexOfFingerID(MouseFingerID);
        if (mouse < 0)
            return;
        ref Finger f = ref fingers[mouse];
        f.currentPosition = pointer;
        f.currentPositionTime = now;
        f.distance = (f.currentPosition - f.startPosition).Length();
        if (!f.hasMoved && f.distance >= MouseMinMovementDistance * Dpi)
        {
            f.hasMoved = true;
            if (f.phase == FingerPhase.Began)
                f.phase = FingerPhase.Moved;
        }
    }

    void ProcessGestures()
    {
        bool unhandledTap = false;
        for (int i = 0; i < fingerCount; i++)
        {
            ref Finger f = ref fingers[i];
            switch (f.phase)
            {
                case FingerPhase.Ended:
                    EndGesture(ref f);
                    if (!f.hasMoved && !HandleTapAt(f.currentPosition))
                        unhandledTap = true;
                    break;
                case FingerPhase.Moved:
                    MoveGesture(ref f);
                    break;
            }
        }
        Camera? camera = Camera;
        if (camera == null)
            return;
        if (state is State.Panning or State.Pinching)
            PanAndPinch(camera);
        else if (state == State.BuildingPanning)
            DragTileBeingPlaced(camera);
        else if (state == State.Idle && unhandledTap)
            FireClickedNothingEvent();
    }

    void EndGesture(ref Finger f)
    {
        if (state is State.Panning or State.BuildingPanning)
        {
            if (f.id != panningFingerID)
                return;
            state = State.Idle;
            panningFingerID = InvalidFingerID;
            Vector2 mean = f.MeanVelocity();
            if (f.velocityCount > 0 && (mean / Dpi).Length() > FlingThreshold)
            {
                cameraAnimation = CameraAnimation.Deceleration;
                cameraAnimationStart = Now;
                cameraAnimationVelocity = -mean;
            }
            else
            {
                PopFrameRate();
            }
        }
        else if (state == State.Pinching)
        {
            if (f.id == panningFingerID)
            {
                panningFingerID = pinchingFingerID;
                state = State.Panning;
            }
            else if (f.id == pinchingFingerID)
            {
                state = State.Panning;
            }
            pinchingFingerID = InvalidFingerID;
        }
    }

    void MoveGesture(ref Finger f)
    {
        if (state == State.Panning)
        {
            if (f.id == panningFingerID)
                return;
            state = State.Pinching;
            PushFrameRate();
            pinchingFingerID = f.id;
        }
        else if (state == State.Idle)
        {
            CancelCameraAnimation();
            state = State.Panning;
            PushFrameRate();
            panningFingerID = f.id;
            Builder? builder = island != null ? island.builder : null;
            IsometricGrid? grid = island != null ? island.grid : null;
            Camera? camera = Camera;
            if (grid == null || builder == null || !builder.IsBuilding || camera == null)
                return;
            Vector2 start = ToWorld(camera, f.startPosition);
            SceneObject? under = GetClosestSceneObjectAt(start);
            GridTile? tile = under?.GetComponent<GridTile>();
            if (tile != null && ReferenceEquals(tile, builder.CurrentTile))
            {
                state = State.BuildingPanning;
                Vector2 origin = grid[tile.Index].origin;
                Vector3 g = grid.Transform.Position;
                buildingPanningOffset = start - (new Vector2(g.X, g.Y) + origin + new Vector2(0f, grid.elementSize.Y * 0.5f));
            }
        }
    }

    void PanAndPinch(Camera camera)
    {
        int pan = IndexOfFingerID(panningFingerID);
        if (pan < 0)
            return;
        Vector2 p = fingers[pan].previousPosition, c = fingers[pan].currentPosition;
        int pinch = state == State.Pinching ? IndexOfFingerID(pinchingFingerID) : -1;
        if (pinch >= 0)
        {
            p = (p + fingers[pinch].previousPosition) * 0.5f;
            c = (c + fingers[pinch].currentPosition) * 0.5f;
        }
        Rect rect = camera.PixelRect;
        float w = rect.Width, h = rect.Height, s = camera.OrthographicSize, a = camera.Aspect;
        Vector3 pos = camera.Transform.Position;
        pos.X -= (c.X - p.X) / w * 2f * s * a;
        pos.Y -= (c.Y - p.Y) / h * 2f * s;
        camera.Transform.Position = pos;
        if (pinch >= 0)
        {
            float d0 = (fingers[pan].previousPosition - fingers[pinch].previousPosition).Length();
            float d1 = (fingers[pan].currentPosition - fingers[pinch].currentPosition).Length();
            if (d0 > 0f && d1 > 0f)
            {
                float ppi = d0 / d1 * PixelsPerInchFor(s, camera);
                float limit = ppi < _minPixelsPerInch ? _minPixelsPerInch : ppi > _maxPixelsPerInch ? _maxPixelsPerInch : ppi;
                if (limit != ppi && limit > 0f)
                    d1 = d0 * 2f * s * PixelsPerUnit * Dpi / (limit * h);
                float size = s * d0 / d1;
                camera.OrthographicSize = size;
                float k = (d1 - d0) / d0;
                pos = camera.Transform.Position;
                pos.X += k * 2f * size * a * (c.X - (rect.X + (w * 0.5f))) / w;
                pos.Y += k * 2f * size * (c.Y - (rect.Y + (h * 0.5f))) / h;
                camera.Transform.Position = pos;
            }
        }
        ApplyCameraBounds();
    }

    void DragTileBeingPlaced(Camera camera)
    {
        int pan = IndexOfFingerID(panningFingerID);
        Builder? builder = island != null ? island.builder : null;
        IsometricGrid? grid = island != null ? island.grid : null;
        if (pan < 0 || builder == null || grid == null)
            return;
        Vector2 at = ToWorld(camera, fingers[pan].currentPosition) - buildingPanningOffset;
        builder.UpdateBuild(grid.ConvertIslandCoordinateToGridIndex(at.X, at.Y));
    }

    void EndFingers()
    {
        for (int i = 0; i < fingerCount; i++)
        {
            if (fingers[i].phase == FingerPhase.Ended)
                continue;
            fingers[i].previousPosition = fingers[i].currentPosition;
            fingers[i].previousPositionTime = fingers[i].currentPositionTime;
        }
        for (int i = fingerCount - 1; i >= 0; i--)
        {
            if (fingers[i].phase != FingerPhase.Ended)
                continue;
            Finger freed = fingers[i];
            for (int k = i; k < fingers.Length - 1; k++)
                fingers[k] = fingers[k + 1];
            freed.id = InvalidFingerID;
            fingers[^1] = freed;
            fingerCount--;
        }
    }

    static Vector2 ToWorld(Camera camera, Vector2 screen)
    {
        Vector3 w = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Keeps the zoom inside its limits and the view inside the island; a view larger than the island centres on it.</summary>
    public void ApplyCameraBounds()
    {
        Camera? camera = Camera;
        if (camera == null || island == null)
            return;
        float ppi = PixelsPerInch(camera);
        if (_maxPixelsPerInch > 0f && ppi < _minPixelsPerInch)
            camera.OrthographicSize = SizeForPixelsPerInch(_minPixelsPerInch, camera);
        else if (_maxPixelsPerInch > 0f && ppi > _maxPixelsPerInch)
            camera.OrthographicSize = SizeForPixelsPerInch(_maxPixelsPerInch, camera);
        Bounds b = island.islandWorldBounds;
        Vector3 c = b.Center, e = b.Extents;
        float s = camera.OrthographicSize, w = s * camera.Aspect;
        Vector3 pos = camera.Transform.Position;
        if (pos.X - w < c.X - e.X)
            pos.X = c.X - e.X + w;
        if (pos.Y - s < c.Y - e.Y)
            pos.Y = c.Y - e.Y + s;
        if (pos.X + w > c.X + e.X)
            pos.X = e.X < w ? c.X : c.X + e.X - w;
        if (pos.Y + s > c.Y + e.Y)
            pos.Y = e.Y < s ? c.Y : c.Y + e.Y - s;
        camera.Transform.Position = pos;
    }

    public void CenterViewOn(SceneObject target, bool animated)
    {
        if (target == null)
            return;
        Vector3 p = target.GetComponent<SpriteRenderer>() is { } r ? r.Bounds.Center : target.Transform.Position;
        CenterViewOn(p.X, p.Y, animated);
    }

    public void CenterViewOn(GridIndex index, bool animated) => CenterViewOn(new GridPoint(index.u + 0.5f, index.v + 0.5f), animated);

    public void CenterViewOn(GridPoint point, bool animated)
    {
        IsometricGrid? grid = island != null ? island.grid : null;
        if (grid == null)
            return;
        Vector3 g = grid.Transform.Position;
        Vector2 p = new Vector2(g.X, g.Y) + grid.GetPositionForGridPoint(point);
        CenterViewOn(p.X, p.Y, animated);
    }

    public void CenterViewOn(float x, float y, bool animated)
    {
        Camera? camera = Camera;
        if (state != State.Idle || camera == null)
            return;
        Vector2 target = new(x, y);
        if (island != null)
        {
            Bounds b = island.islandWorldBounds;
            Vector3 c = b.Center, e = b.Extents;
            float s = camera.OrthographicSize, w = s * camera.Aspect;
            target.X = e.X < w ? c.X : Math.Clamp(x, c.X - e.X + w, c.X + e.X - w);
            target.Y = e.Y < s ? c.Y : Math.Clamp(y, c.Y - e.Y + s, c.Y + e.Y - s);
        }
        Vector3 pos = camera.Transform.Position;
        if (!animated)
        {
            camera.Transform.Position = new Vector3(target.X, target.Y, pos.Z);
            return;
        }
        cameraAnimationSource = new Vector2(pos.X, pos.Y);
        cameraAnimationDestination = target;
        cameraAnimationStart = Now;
        cameraAnimationDuration = CenteringDuration;
        cameraAnimationCurve = new EaseCurve(cameraAnimationStart, cameraAnimationDuration);
        cameraAnimation = CameraAnimation.Target;
        PushFrameRate();
    }

    public void CancelCameraAnimation()
    {
        cameraAnimation = CameraAnimation.None;
        PopFrameRate();
    }

    public void OnScreenResize(int width, int height)
    {
        if (island != null && Camera != null)
            ApplyCameraBounds();
    }

    public int IndexOfFingerID(int id)
    {
        for (int i = 0; i < fingers.Length; i++)
        {
            if (fingers[i].id == id)
                return i;
        }
        return -1;
    }

    /// <summary>Where a tap goes, first rule that matches: road drag, bulldozer, clickable, overlay, else nothing.</summary>
    public virtual bool HandleTapAt(Vector2 screenPosition)
    {
        Camera? camera = Camera;
        if (island == null || camera == null)
            return false;
        Vector2 p = ToWorld(camera, screenPosition);
        Builder? builder = island.builder;
        IsometricGrid? grid = island.grid;
        if (builder != null && builder.IsBuilding && !builder.IsBuildingRoad)
            return false;
        GridIndex index = grid != null ? grid.ConvertIslandCoordinateToGridIndex(p.X, p.Y) : GridIndex.invalid;
        bool valid = grid != null && !index.isInvalid && grid.IsWithinBounds(index);
        if (builder != null && builder.IsBuildingRoad)
        {
            if (!valid)
                return false;
            builder.UpdateRoad(index);
            return true;
        }
        SceneObject? target = GetClosestSceneObjectAt(p);
        Destroyer? destroyer = island.destroyer;
        OverlayController? overlay = null;
        if (destroyer != null && destroyer.IsSelecting && grid != null)
        {
            if (target != null && target.GetComponent<Building>() is { } tappedBuilding)
            {
                destroyer.ClickedBuilding(tappedBuilding);
                return true;
            }
            if (valid && grid[index].tile is { } under)
            {
                if (under.GetComponent<ROVA.Road>() is { } road)
                {
                    destroyer.ClickedRoad(road);
                    return true;
                }
                if (under.GetComponent<Building>() is { } building)
                {
                    destroyer.ClickedBuilding(building);
                    return true;
                }
            }
            return NotHandled(grid, index);
        }
        if (target != null)
        {
            if (target.GetComponent<Clickable>() is { } clickable)
            {
                clickable.OnClick(target);
                return true;
            }
            overlay = target.GetComponent<OverlayController>();
        }
        else
        {
            if (builder == null || grid == null || !valid || grid[index].tile is not { } tile)
                return NotHandled(grid, index);
            if (tile.GetComponent<Clickable>() is { } clickable)
            {
                clickable.OnClick(tile.SceneObject);
                return true;
            }
            overlay = tile.GetComponent<OverlayController>();
        }
        if (overlay != null && VadoZeZadeZidudUvudeve.IsAvailable)
        {
            VadoZeZadeZidudUvudeve.Instance!.OnClick(overlay);
            return true;
        }
        return NotHandled(grid, index);
    }

    static bool NotHandled(IsometricGrid? grid, GridIndex index)
    {
        if (grid != null)
            Boid.RunAwayFrom(index);
        return false;
    }

    /// <summary>The object under a world point: among the colliders there, the one drawn on top.</summary>
    public static SceneObject? GetClosestSceneObjectAt(Vector2 point)
    {
        SceneObject? best = null;
        UInt128 bestOrder = UInt128.MinValue;
        foreach (Collider2D collider in Physics2D.OverlapPointAll(point))
        {
            SpriteRenderer? renderer = collider.SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (renderer == null)
                return collider.SceneObject;
            // Drawing order by layer, order and depth: where roofs overlap, the one drawn in front is tapped.
            UInt128 order = DrawOrder.Key(renderer.SortingLayerIndex, renderer.SortingOrder, renderer.Bounds.Center.Z, 0);
            if (best == null || order > bestOrder)
            {
                best = collider.SceneObject;
                bestOrder = order;
            }
        }
        return best;
    }

    void PushFrameRate()
    {
        if (FPSLimiter.IsAvailable)
            FPSLimiter.Instance!.PushUnlimitedFPSRequest(this);
    }

    void PopFrameRate()
    {
        if (FPSLimiter.IsAvailable)
            FPSLimiter.Instance!.PopUnlimitedFPSRequest(this);
    }
}
