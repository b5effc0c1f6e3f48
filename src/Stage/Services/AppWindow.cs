namespace Stage;

/// <summary>
/// What the game may say about the window it runs in: its title and the colour it is cleared to at
/// the start of every frame, before anything is drawn. A window back-end applies changes at the next
/// frame; the headless back-end has no window and only keeps the values.
/// </summary>
/// <remarks>Main thread only, like the rest of the engine's state.</remarks>
public static class AppWindow
{
    sealed class RunState
    {
        public string Title = string.Empty;
        public System.Drawing.Color ClearColour = System.Drawing.Color.Black;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The window's title; the back-end shows it from the next frame on.</summary>
    public static string Title
    {
        get => InScope.Title;
        set => InScope.Title = value;
    }

    /// <summary>The colour behind everything that is drawn. Opaque black by default.</summary>
    public static System.Drawing.Color ClearColour
    {
        get => InScope.ClearColour;
        set => InScope.ClearColour = value;
    }
}
