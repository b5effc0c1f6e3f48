using Stage;
using Stage.Widgets;
using VelmoraNativeBindings;

namespace VARNEEngine;

/// <summary>
/// Sets how many UI units the screen is high from its pixel height, the display's density and the kind
/// of device (a phone's UI is drawn larger), again whenever the pixel height changes (a window resize).
/// </summary>
public class UserInterfaceScaler : Component
{
    UIRoot? root;
    Camera? cam;
    float previousPixelHeight = -1f;

    /// <summary>Kept for scene data; the height is checked every frame.</summary>
    public float ResizeCheckInterval { get; set; } = 0.5f;

    public float TabletScale { get; set; } = 1.0f;

    public float PhoneScale { get; set; } = 1.25f;

    /// <summary>The device's kind and density; the installed bindings unless a test sets its own.</summary>
    public INativeBindings? Bindings { get; set; }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        root = GetComponent<UIRoot>();
        if (root == null)
        {
            Log.Warning($"UserInterfaceScaler on '{SceneObject.Name}' found no UIRoot.");
            return;
        }
        cam = root.Camera;
        if (cam == null)
        {
            Log.Warning($"UserInterfaceScaler on '{SceneObject.Name}' found no UI camera.");
            return;
        }
        previousPixelHeight = -1f;
        UpdateScale();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (root != null && cam != null)
            UpdateScale();
    }

    /// <summary>Re-scales the root when the screen's pixel height changed.</summary>
    public virtual void UpdateScale()
    {
        if (root == null)
            return;
        float p = Screen.Height;
        float tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(p), MathF.Abs(previousPixelHeight)), 8f * float.Epsilon);
        if (MathF.Abs(p - previousPixelHeight) < tolerance)
            return;
        INativeBindings? bindings = Bindings ?? NativeBindings.Instance;
        float factor = bindings?.DeviceFormFactor == DeviceFormFactor.Phone ? PhoneScale : TabletScale;
        // A display coarser than the phones' reference density (a desktop monitor at 96 dpi reads 0.6)
        // would get more UI units than pixels, and the HUD, laid out for a 720-unit screen, would shrink.
        float density = bindings is { Density: > 0f } b ? MathF.Max(1f, b.Density) : 1f;
        root.Scaling = UIScaling.Constrained;
        root.ManualHeight = (int)MathF.Round(factor * p / density, MidpointRounding.ToEven);
        root.UpdateScale();
        previousPixelHeight = p;
    }
}
