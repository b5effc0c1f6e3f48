using DUN;
using Stage;

namespace DunmereDesktop;

/// <summary>
/// What a desktop program opens: the game's program opens the game's own scenes only (its first one, or the one
/// the scene option names), in the player's folders or the data option's. The showcases' program derives from
/// this to add its scenes, the folders they keep their game in and its own options, so the game's program never
/// names the showcases and its output never holds them.
/// </summary>
class DesktopScenes
{
    /// <summary>The program's name in its usage.</summary>
    public virtual string ProgramName => "Dunmere.Desktop";

    /// <summary>What the usage says of the data option's absence, one line to a string.</summary>
    public virtual IReadOnlyList<string> DataDirUsage => ["(without it, the game keeps them in the user's folders)"];

    /// <summary>Options of the program's own beyond the game's, each taking a value, with their usage lines.</summary>
    public virtual IReadOnlyList<(string Name, string Usage)> ExtraOptions => [];

    /// <summary>The scene to open; null when <paramref name="requested"/> names no scene at all.</summary>
    public virtual string? Choose(string? requested)
    {
        GameScenes.RegisterAll();
        string scene = requested ?? GameScenes.FirstScene;
        return Scenes.IsInBuild(scene) ? scene : null;
    }

    /// <summary>Takes the value of one of <see cref="ExtraOptions"/>, after the scene is chosen and before it loads.</summary>
    public virtual void Apply(string option, string value)
    {
    }

    /// <summary>
    /// Makes ready the folder a run of <paramref name="scene"/> keeps its game in: for the game, the data option's
    /// (null, the user's folders, without it). Null when done, otherwise why the folder cannot be used.
    /// </summary>
    public virtual string? PrepareDataFolder(string scene, string? dataDirOption, out string? dataDir)
    {
        dataDir = dataDirOption;
        return null;
    }

    /// <summary>
    /// Runs between the window's opening and the load of <paramref name="scene"/>. "Welcome" makes the
    /// managers that live for the whole process; a scene opened in place of the game's first (an island)
    /// finds them made here instead of asking for them inside its first frame, where they came only at that
    /// frame's end, after the scene had made a scheduler and a notification manager of its own to throw away.
    /// </summary>
    public virtual void BeforeLoad(string scene)
    {
        if (scene != GameScenes.FirstScene)
            DUNFirst.MakePersistentManagers();
    }

    /// <summary>
    /// Where the start keeps the record of what it compiles (<see cref="GameStartup.CompileAhead"/>), once the
    /// data folders point at <paramref name="dataDir"/>: for the game, its cache folder.
    /// </summary>
    public virtual string CompileAheadFolder(string? dataDir, string? dataDirOption) => GameStartup.CompileAheadFolder;
}
