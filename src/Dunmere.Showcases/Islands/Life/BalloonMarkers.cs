/*
 * Mirrors the icon manager's state as sprites: a balloon over each mission's vehicle and a rising
 * coin for each pling it was asked to show. Each late update drops the markers of finished
 * missions, then creates or moves the others, taps at most one mission in the component's whole
 * life, and ends in ShowPlings, so a pling added by that tap can appear in the same frame. Without
 * an icon manager the frame is skipped.
 */
using System.Numerics;
using Stage;

namespace DUN;

/// <summary>
/// Draws the feedback balloons over their vehicles until the interface draws mission icons, and taps the
/// oldest one after a moment so the window shows a balloon paying out.
/// </summary>
public sealed class BalloonMarkers : Component
{
    /// <summary>Frames a balloon stands before the scene taps it.</summary>
    public const int TapAfterFrames = 90;

    /// <summary>Seconds a pling rises before it goes.</summary>
    public const float PlingSeconds = 2f;

    readonly Dictionary<DUNFeedbackManager.VehicleWithMission, SpriteRenderer> _markers = new();
    /// <summary>
    /// Entries outlive their markers, so a mission whose marker is made again keeps its first frame
    /// and does not restart the wait.
    /// </summary>
    readonly Dictionary<DUNFeedbackManager.VehicleWithMission, int> _firstSeen = new();
    readonly List<(SpriteRenderer Renderer, float Born, Vector3 From)> _plings = [];
    int _plingsShown;

    public int Taps { get; private set; }

    protected override void OnLateUpdate()
    {
        IconManager? icons = IconManager.InstanceIfAvailable;
        if (icons == null)
            return;
        // Walks a copy of the keys, because the body removes entries from the dictionary.
        foreach (DUNFeedbackManager.VehicleWithMission mission in _markers.Keys.ToList())
        {
            if (!icons.Missions.Contains(mission) || mission.Vehicle == null || mission.EndTime < Time.RealtimeSinceStartup)
            {
                SceneObject.Destroy(_markers[mission].SceneObject);
                _markers.Remove(mission);
            }
        }
        // Copied as well, so that a tap which changes the manager's list cannot break this loop.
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
            if (!_firstSeen.TryGetValue(mission, out int seen))
                _firstSeen[mission] = seen = Time.FrameCount;
            // A mission first seen at frame 100 is tapped at frame 190 at the earliest; after that
            // Taps is 1 and no other mission qualifies.
            if (Taps == 0 && Time.FrameCount - seen >= TapAfterFrames)
            {
                Taps++;
                icons.TapMission(mission);
            }
        }
        ShowPlings(icons);
    }

    // The plings asked for rise from where they were shown and fade away.
    void ShowPlings(IconManager icons)
    {
        // The counter is an index into the manager's list, so each pling gets one coin only as
        // long as that list grows at its end and is not trimmed.
        for (; _plingsShown < icons.Shown.Count; _plingsShown++)
        {
            IconManager.Pling pling = icons.Shown[_plingsShown];
            var o = new SceneObject("Pling");
            o.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.Sprite = pling.Kind == DUNEnums.PlingType.XP ? LifeArt.XPCoin : LifeArt.CashCoin;
            r.SortingLayerName = SortingLayers.Effects;
            r.SortingOrder = 10;
            _plings.Add((r, Time.Now, pling.Position));
        }
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (int i = _plings.Count - 1; i >= 0; i--)
        {
            (SpriteRenderer r, float born, Vector3 from) = _plings[i];
            float t = (Time.Now - born) / PlingSeconds;
            if (t >= 1f || r == null)
            {
                if (r != null)
                    SceneObject.Destroy(r.SceneObject);
                _plings.RemoveAt(i);
                continue;
            }
            r.Transform.Position = new Vector3(from.X, from.Y + 20f + (60f * t), from.Z - 1f);
            // Squaring t keeps the coin bright early on: after one of its two seconds t is 0.5, so
            // it stands 50 units above its start with an alpha of 0.75.
            r.Color = new Color(1f, 1f, 1f, 1f - (t * t));
        }
    }
}
