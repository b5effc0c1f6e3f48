/// <summary>Plays its sound whenever the player is on the island: at start when the map is hidden, and each time the map closes.</summary>
public class DUNSoundOnIslandVisit : DUNSoundOnEvent
{
    bool _subscribed;

    protected override void OnStarted()
    {
        if (!WorldMapController.IsAvailable)
            return;
        WorldMapController map = WorldMapController.Instance!;
        map.WorldMapVisibilityEvent += OnWorldMapVisibility;
        _subscribed = true;
        if (!map.IsWorldMapVisible)
            PlaySound();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && WorldMapController.IsAvailable)
            WorldMapController.Instance!.WorldMapVisibilityEvent -= OnWorldMapVisibility;
        _subscribed = false;
    }

    void OnWorldMapVisibility(bool visible, bool visiting)
    {
        if (!visible)
            PlaySound();
    }
}
