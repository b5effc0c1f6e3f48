using Stage;
using Color = System.Drawing.Color;

namespace DUN;

/// <summary>Shows the game's name and version in the window title over a sea-blue screen.</summary>
public sealed class PlaceholderTitle : Component
{
    /// <summary>The sea of the islands, until there are islands to draw.</summary>
    public static readonly Color Sea = Color.FromArgb(255, 38, 110, 160);

    public string Text => $"Dunmere {GameVersion.Version}";

    protected override void OnCreated()
    {
        AppWindow.Title = Text;
        AppWindow.ClearColour = Sea;
    }
}
