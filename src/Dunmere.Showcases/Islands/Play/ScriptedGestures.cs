using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Plays a fixed gesture on the playable island for a look without hands: a fast drag that flings, a
/// few turns of the wheel, and a tap on a building. Each frame it reads the scripted input in place of
/// the window's, before the island input looks at it.
/// </summary>
public sealed class ScriptedGestures : Component
{
    readonly ScriptedInputSource _script = new();
    int _frame;

    protected override void OnUpdate()
    {
        _frame++;
        switch (_frame)
        {
            case 4:
                _script.MoveMouse(500f, 360f).PressMouse();
                break;
            case >= 5 and <= 10:
                _script.MoveMouse(500f + (30f * (_frame - 4)), 360f + (8f * (_frame - 4)));
                break;
            case 11:
                _script.ReleaseMouse();
                break;
            case >= 14 and <= 15:
                _script.MoveMouse(640f, 360f).Scroll(3f);
                break;
            case 24:
                if (TapTarget() is { } at)
                    _script.MoveMouse(at.X, at.Y).PressMouse();
                break;
            case 25:
                _script.ReleaseMouse();
                break;
        }
        Input.Update(_script);
    }

    /// <summary>The screen point of the building nearest the middle of the view.</summary>
    static Vector2? TapTarget()
    {
        Camera? camera = IsometricIsland.Current?.islandCamera;
        if (camera == null)
            return null;
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        foreach (TapFlash flash in SceneObject.FindObjectsOfType<TapFlash>())
        {
            GridTile? tile = flash.GetComponent<GridTile>();
            IsometricGrid? grid = IsometricIsland.Current!.grid;
            if (tile == null || grid == null)
                continue;
            GridIndex i = tile.Index;
            Vector2 world = grid.GetPositionForGridPoint(new GridPoint(i.u + 0.5f, i.v + 0.5f));
            Vector3 g = grid.Transform.Position;
            Vector3 s = camera.WorldToScreenPoint(new Vector3(world.X + g.X, world.Y + g.Y, 0f));
            float d = Vector2.Distance(new Vector2(s.X, s.Y), middle);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new Vector2(s.X, s.Y);
            }
        }
        return best;
    }
}
