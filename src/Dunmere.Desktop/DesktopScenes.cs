using System.Runtime.CompilerServices;
using DUN;
using Stage;

namespace DunmereDesktop;

/// <summary>
/// The scene the desktop opens: the game's first one, or the one the scene option names. The showcases
/// and test scenes are registered only when the option names a scene the game does not have, so a
/// plain start never loads their assembly.
/// </summary>
static class DesktopScenes
{
    /// <summary>The scene to open; null when <paramref name="requested"/> names no scene at all.</summary>
    public static string? Choose(string? requested)
    {
        GameScenes.RegisterAll();
        string scene = requested ?? GameScenes.FirstScene;
        if (!Scenes.IsInBuild(scene))
            RegisterShowcases();
        return Scenes.IsInBuild(scene) ? scene : null;
    }

    /// <summary>Names the popup the popup gallery opens at once (the popup option).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void OpenPopup(string popup) => PopupGalleryScene.Requested = popup;

    // Kept out of Choose so that the showcase assembly is loaded only when this runs, not when Choose is compiled.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RegisterShowcases() => ShowcaseScenes.RegisterAll();
}
