/*
 * Two routes end a balloon: a tap, through OnIconClicked, or ShowRoutine running out of time or
 * losing its target. Each reports to IconManager, which drops the mission from its list, and then
 * calls Hide. Show has to run first, since it sets the mission, the target and the click handler
 * that the other methods rely on.
 */
using System.Numerics;
using DUN;
using Stage;
using VARNEEngine;

/// <summary>
/// A mission balloon: a speech balloon that follows its vehicle for the mission's time; a tap claims the
/// mission once and the balloon goes.
/// </summary>
public class Icon : Component
{
    public SpriteRenderer? balloonSprite;
    public Clickable? ClickHandler;
    public DUNFeedbackManager.VehicleWithMission? vehicleWithMission;

    Transform? _follow;
    bool _hidden;

    public void Show(Transform followTarget, float duration, DUNFeedbackManager.VehicleWithMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        vehicleWithMission = mission;
        _follow = followTarget;
        balloonSprite = SceneObject.AddComponent<SpriteRenderer>();
        balloonSprite.Sprite = mission.Mission.type == DUNEnums.SpeechBaloonType.XP ? LifeArt.XPBalloon : LifeArt.CashBalloon;
        balloonSprite.SortingLayerName = SortingLayers.Effects;
        balloonSprite.SortingOrder = 700;
        Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        SceneObject.AddComponent<BoxCollider2D>().Size = balloonSprite.Sprite.Size;
        ClickHandler = Clickable.Instance(SceneObject);
        ClickHandler.OnClickEvent += OnIconClicked;
        // Places the balloon over its target at once instead of waiting for the first late update.
        Follow();
        StartRoutine(ShowRoutine(duration));
    }

    protected override void OnLateUpdate() => Follow();

    void Follow()
    {
        if (_follow == null)
            return;
        Vector3 p = _follow.Position;
        Transform.Position = new Vector3(p.X, p.Y + 30f, p.Z - 10f);
    }

    public virtual void OnIconClicked(SceneObject clicked)
    {
        // Unsubscribed before the claim, so a further tap cannot reach this handler; TapMission
        // also ignores a mission no longer listed.
        if (ClickHandler != null)
            ClickHandler.OnClickEvent -= OnIconClicked;
        if (vehicleWithMission != null)
            IconManager.InstanceIfAvailable?.TapMission(vehicleWithMission);
        Hide();
    }

    System.Collections.IEnumerator ShowRoutine(float duration)
    {
        float t = 0f;
        // A duration of zero or less skips the loop, so the mission ends without waiting a frame.
        while (t < duration && _follow != null)
        {
            t += Time.DeltaTime;
            yield return null;
        }
        if (vehicleWithMission != null)
            IconManager.InstanceIfAvailable?.MissionEnded(vehicleWithMission);
        Hide();
    }

    public void Hide()
    {
        // Tap and timer both lead here; only the first call destroys the object.
        if (_hidden)
            return;
        _hidden = true;
        SceneObject.Destroy(SceneObject);
    }
}
