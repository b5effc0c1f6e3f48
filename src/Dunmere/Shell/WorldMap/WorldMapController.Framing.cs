using System.Numerics;
using Stage;
using Stage.Widgets;

public partial class WorldMapController
{
    HUDView? _hud;

    void WatchHud()
    {
        _hud = SceneObject.FindObjectOfType<HUDView>(includeInactive: true);
        if (_hud != null)
            _hud.viewStateChangedEvent += OnHudViewStateChanged;
    }

    void UnwatchHud()
    {
        if (_hud != null)
            _hud.viewStateChangedEvent -= OnHudViewStateChanged;
        _hud = null;
    }

    void OnHudViewStateChanged(HUDViewState before, HUDViewState now)
    {
        FitToScreen(now);
        if (_visible && !IsSwitching)
            cameraTransition?.ZoomOutInstant();
    }

    void FitToScreen() => FitToScreen(_hud?.ViewState ?? 0);

    /// <summary>
    /// Frames the whole map in the part of the screen the HUD leaves free: above the panels on the bottom
    /// edge that the HUD shows now (the visiting bar), so no island's name lies under one. The panels at
    /// the top and the left are part of the map's own layout, made for a 1280 × 720 screen.
    /// </summary>
    void FitToScreen(HUDViewState state)
    {
        if (worldMapCamera == null || cameraTransition == null)
            return;
        float width = worldMapCamera.PixelWidth, height = worldMapCamera.PixelHeight;
        if (width <= 0f || height <= 0f)
        {
            cameraTransition.NormalOrthographicSize = mapHalfHeight;
            return;
        }
        float bottom = BottomInset(state, height);
        float freeWidth = width, freeHeight = Math.Max(1f, height - bottom);
        float unitsPerPixel = Math.Max(2f * mapHalfWidth / freeWidth, 2f * mapHalfHeight / freeHeight);
        cameraTransition.NormalOrthographicSize = unitsPerPixel * height * 0.5f;
        // The map's middle goes to the middle of the free part; the transition keeps the content there when zoomed out.
        var shift = new Vector3(0f, (bottom + (freeHeight * 0.5f) - (height * 0.5f)) * unitsPerPixel, 0f);
        cameraTransition.NormalPosition = -shift;
    }

    // In screen pixels: how far the HUD's bottom panels shown now reach up, with a small gap.
    float BottomInset(HUDViewState state, float height)
    {
        if (_hud == null || state == 0 || _hud.SceneObject.GetComponentInParent<UIRoot>() is not { } root)
            return 0f;
        float gap = 8f * height / (2f * mapHalfHeight);
        float bottom = 0f;
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (Widget panel in _hud.BottomPanelsShownIn(state))
        {
            panel.GetWorldCorners(c);
            float top = MathF.Max(root.Camera.WorldToScreenPoint(c[0]).Y, root.Camera.WorldToScreenPoint(c[2]).Y);
            bottom = Math.Max(bottom, Math.Clamp(top + gap, 0f, height * 0.5f));
        }
        return bottom;
    }
}
