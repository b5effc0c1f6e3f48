using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Draws the feedback balloons over their vehicles until the interface draws mission icons, and taps the
/// oldest one after a moment so the window shows a balloon paying out.
/// </summary>
public sealed class BalloonMarkers : Component
{
    /// <summary>Seconds a balloon stands before the scene taps it.</summary>
    public const float TapAfter = 3f;

    readonly Dictionary<DUNFeedbackManager.VehicleWithMission, SpriteRenderer> _markers = new();

    public int Taps { get; private set; }

    protected override void OnLateUpdate()
    {
        IconManager? icons = IconManager.InstanceIfAvailable;
        if (icons == null)
            return;
        foreach (DUNFeedbackManager.VehicleWithMission mission in _markers.Keys.ToList())
        {
            if (!icons.Missions.Contains(mission) || mission.Vehicle == null || mission.EndTime < Time.RealtimeSinceStartup)
            {
                SceneObject.Destroy(_markers[mission].SceneObject);
                _markers.Remove(mission);
            }
        }
        foreach (DUNFeedbackManager.VehicleWithMission mission in icons.Missions.ToList())
        {
            if (mission.Vehicle == null)
                continue;
            if (!_markers.TryGetValue(mission, out SpriteRenderer? marker))
            {
                var o = new SceneObject("Balloon");
                o.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
                marker = o.AddComponent<SpriteRenderer>();
                marker.Sprite = mission.Mission.type == DUNEnums.SpeechBaloonType.XP ? LifeArt.XPBalloon : LifeArt.CashBalloon;
                marker.SortingLayerName = SortingLayers.Effects;
                _markers[mission] = marker;
            }
            Vector3 p = mission.Vehicle.Transform.Position;
            marker.Transform.Position = new Vector3(p.X, p.Y + 30f, p.Z - 1f);
            if (Taps == 0 && Time.RealtimeSinceStartup - mission.StartTime > TapAfter)
            {
                Taps++;
                icons.TapMission(mission);
            }
        }
    }
}
