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
public partial class IslandInput : Component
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

        /// <summary>A finger that went down on the grid in road mode lays the road wherever it goes.</summary>
        RoadDragging = 4,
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
    protected GridIndex lastRoadIndex = GridIndex.invalid;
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
