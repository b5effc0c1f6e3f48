using Stage;

namespace DUN;

/// <summary>Keeps a camera at one world unit per screen pixel, whatever the window's size.</summary>
public sealed class FitCameraToScreen : Component
{
    Camera? _camera;

    protected override void OnCreated()
    {
        _camera = SceneObject.GetComponent<Camera>();
        Fit(Screen.Width, Screen.Height);
        Screen.Resized += Fit;
    }

    protected override void OnDestroyed() => Screen.Resized -= Fit;

    void Fit(int width, int height)
    {
        if (_camera != null)
            _camera.OrthographicSize = height / 2f;
    }
}
