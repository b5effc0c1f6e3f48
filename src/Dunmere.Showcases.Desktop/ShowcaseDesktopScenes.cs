using System.Runtime.CompilerServices;
using DUN;
using DunmereDesktop;
using Stage;

namespace DunmereShowcasesDesktop;

/// <summary>
/// The showcases' program opens the game's scenes as the game does and, when the scene option names a scene the
/// game does not have, the showcases and test scenes; a showcase keeps its game in a folder of its own
/// (<see cref="ShowcaseFolders"/>). The showcase assembly is loaded only when a showcase is asked for.
/// </summary>
sealed class ShowcaseDesktopScenes : DesktopScenes
{
    const string PopupOption = "--popup";

    public override string ProgramName => "Dunmere.Showcases.Desktop";

    public override IReadOnlyList<string> DataDirUsage =>
    [
        "(without it, the game's scenes keep them in the user's folders, and a",
        "showcase scene in a folder of its own under the temporary folder,",
        "emptied each time it starts)",
    ];

    public override IReadOnlyList<(string Name, string Usage)> ExtraOptions =>
        [(PopupOption, "--popup NAME        with --scene PopupGallery: open that popup of the gallery at once")];

    public override string? Choose(string? requested)
    {
        if (base.Choose(requested) is { } scene)
            return scene;
        RegisterShowcases();
        return Scenes.IsInBuild(requested!) ? requested : null;
    }

    public override void Apply(string option, string value)
    {
        if (option == PopupOption)
            OpenPopup(value);
    }

    // The game's scenes open as in the game's program; a showcase opens bare, as the tests that run it do.
    public override void BeforeLoad(string scene)
    {
        if (GameScenes.Definitions().Any(d => d.Name == scene))
            base.BeforeLoad(scene);
    }

    public override string? PrepareDataFolder(string scene, string? dataDirOption, out string? dataDir)
    {
        dataDir = ShowcaseFolders.DataFolderFor(scene, dataDirOption);
        return dataDir == dataDirOption ? null : ShowcaseFolders.StartFresh(dataDir!);
    }

    // A showcase's own folder is emptied at each start; its compile record is kept beside the showcases' folders.
    public override string CompileAheadFolder(string? dataDir, string? dataDirOption) =>
        dataDir != dataDirOption ? ShowcaseFolders.CompileAheadFolder : base.CompileAheadFolder(dataDir, dataDirOption);

    // Kept apart so that the showcase assembly is loaded only when these run, not when their callers are compiled.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RegisterShowcases() => ShowcaseScenes.RegisterAll();

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void OpenPopup(string popup) => PopupGalleryScene.Requested = popup;
}
