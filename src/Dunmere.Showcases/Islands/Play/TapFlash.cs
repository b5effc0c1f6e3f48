using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Makes a building of the playable island tappable and counts its taps; the island's input outlines a
/// tapped building (<see cref="TapHighlight"/>), as in the game.
/// </summary>
public sealed class TapFlash : Component
{
    public int Taps { get; private set; }

    protected override void OnStarted() => Clickable.Instance(SceneObject).OnClickEvent += OnTapped;

    void OnTapped(SceneObject target)
    {
        Taps++;
        Log.Info("Tapped " + target.Name);
    }
}
