using System.Collections;
using System.Numerics;
using Stage;
using VARNE.Scheduling;

/// <summary>
/// Zooms the world map into an island until nothing of the map is seen, and back out. The map's content
/// container moves under the camera (the camera stays put) while the camera's size shrinks to 0.
/// </summary>
public class CameraTransition : Component
{
    public Transform? rootContainer;
    Camera? _cachedCamera;
    float _normalOrthoSize;
    Vector3 _normalPosition;
    IEnumerator? _transitionRoutine;

    public bool IsTransitioning => _transitionRoutine != null;

    /// <summary>The camera's size when zoomed out; the size it had when it woke unless set since.</summary>
    public float NormalOrthographicSize
    {
        get => _normalOrthoSize;
        set => _normalOrthoSize = value;
    }

    /// <summary>Where the camera stands when zoomed out (the content moves the other way); where it stood when it woke unless set since.</summary>
    public Vector3 NormalPosition
    {
        get => _normalPosition;
        set => _normalPosition = value;
    }

    protected override void OnCreated()
    {
        _cachedCamera = SceneObject.GetComponent<Camera>();
        _normalOrthoSize = _cachedCamera != null ? _cachedCamera.OrthographicSize : 0f;
        _normalPosition = Transform.LocalPosition;
    }

    protected override void OnDestroyed() => StopTransition();

    public void ZoomInOn(SceneObject target, float durationSeconds)
    {
        StopTransition();
        Start(-TargetPoint(target), 0f, durationSeconds);
    }

    public void ZoomInOnInstant(SceneObject? target)
    {
        StopTransition();
        Vector3 goal = target != null ? -TargetPoint(target) : -_normalPosition;
        Apply(goal, target != null ? 0f : _normalOrthoSize);
    }

    public void ZoomOut(float durationSeconds)
    {
        StopTransition();
        Start(-_normalPosition, _normalOrthoSize, durationSeconds);
    }

    public void ZoomOutInstant()
    {
        StopTransition();
        Apply(-_normalPosition, _normalOrthoSize);
    }

    public void StopTransition()
    {
        if (_transitionRoutine != null && Scheduler.IsAvailable)
            Scheduler.Instance!.StopRoutine(_transitionRoutine);
        _transitionRoutine = null;
    }

    static Vector3 TargetPoint(SceneObject target) =>
        target.GetComponent<SpriteRenderer>() is { } renderer ? renderer.Bounds.Center : target.Transform.LocalPosition;

    void Start(Vector3 goal, float goalSize, float duration)
    {
        if (!Scheduler.IsAvailable)
        {
            // Without the scheduler there is nothing to animate on; land at the goal rather than not at all.
            Apply(goal, goalSize);
            return;
        }
        _transitionRoutine = Transition(goal, goalSize, duration);
        Scheduler.Instance!.StartRoutine(_transitionRoutine, SceneObject);
    }

    IEnumerator Transition(Vector3 goal, float goalSize, float duration)
    {
        Vector3 start = rootContainer != null ? rootContainer.LocalPosition : Vector3.Zero;
        float startSize = _cachedCamera != null ? _cachedCamera.OrthographicSize : 0f;
        float t = 0f;
        while (t < duration)
        {
            float f = Math.Clamp(t / duration, 0f, 1f);
            Apply(start + ((goal - start) * f), startSize + ((goalSize - startSize) * f));
            yield return null;
            t += Time.DeltaTime;
        }
        Apply(goal, goalSize);
        _transitionRoutine = null;
    }

    void Apply(Vector3 containerPosition, float size)
    {
        if (rootContainer != null)
            rootContainer.LocalPosition = containerPosition;
        if (_cachedCamera != null)
            _cachedCamera.OrthographicSize = size;
    }
}
