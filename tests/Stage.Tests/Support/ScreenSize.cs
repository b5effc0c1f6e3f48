namespace Stage.Tests.Support;

/// <summary>Sets the screen size for a test and puts the previous one back.</summary>
sealed class ScreenSize : IDisposable
{
    readonly int _w = Screen.Width, _h = Screen.Height;

    public ScreenSize(int width, int height) => Screen.SetSize(width, height);

    public void Dispose() => Screen.SetSize(_w, _h);
}
