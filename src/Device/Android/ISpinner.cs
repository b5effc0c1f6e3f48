namespace Device.Android;

/// <summary>A modal busy indicator over the game; a skin of its own can replace the window's.</summary>
public interface ISpinner
{
    bool IsShown { get; }

    /// <summary>Shows it (once, however often it is asked) until <see cref="Hide"/>.</summary>
    void Show();

    void Hide();
}
