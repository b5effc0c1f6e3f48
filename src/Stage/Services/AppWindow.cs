namespace Stage;

/// <summary>
/// What the game may say about the window it runs in: its title and the colour it is cleared to at
/// the start of every frame, before anything is drawn. A window back-end applies changes at the next
/// frame; the headless back-end has no window and only keeps the values.
/// </summary>
/// <remarks>Main thread only, like the rest of the engine's state.</remarks>
public static class AppWindow
{
    /// <summary>The window's title; the back-end shows it from the next frame on.</summary>
    public static string Title { get; set; } = string.Empty;

    /// <summary>The colour behind everything that is drawn. Opaque black by default.</summary>
    public static System.Drawing.Color ClearColour { get; set; } = System.Drawing.Color.Black;
}
