using Stage;
using Stage.Testing;

namespace DUN;

/// <summary>
/// The real game played from its first start as a new player would, with taps and drags alone: the game's
/// own scenes from the splash on, its own islands and content, a fresh data folder, nothing set up. Each step
/// checks the game's state (balances, levels, quests, tiles), not only that nothing failed. "PlayThrough"
/// plays a first session and quits; "PlayThrough.Again", opened in a new process on the same data folder,
/// starts the game again and checks that everything was kept. The headless game moves its clock with the
/// frames and lets the scene jump it ahead; in the window the scene brings such a clock of its own.
/// </summary>
public sealed partial class PlayThroughScene : TestScene, IContinuesScene
{
    public const string SceneName = "PlayThrough";
    public const string AgainSuffix = ".Again";

    /// <summary>What the first session leaves for the next start's checks: a file of the data folder.</summary>
    public const string RecordFileName = "play-through.txt";

    readonly bool _again;

    public PlayThroughScene(bool again = false) => _again = again;

    public override string Name => _again ? SceneName + AgainSuffix : SceneName;

    public string? Continues => _again ? SceneName : null;

    /// <summary>The first session and the next start.</summary>
    public static IEnumerable<PlayThroughScene> All() => [new PlayThroughScene(), new PlayThroughScene(again: true)];

    protected override void BuildScene(Scene scene)
    {
        // The steps outlive this scene: the first of them loads the game's own first scene in its place.
        SceneObject.KeepAcrossLoads(SceneObject.Find("TestSceneRunner"));
        if (GamePlayer.Clock == null)
            PlayThroughClock.Install();
        AddStep("start the game as its program does", () => Scenes.Load(GameScenes.FirstScene));
        _verbs.Clear();
        if (_again)
        {
            QueueForTheNextStart();
            StartAgain();
        }
        else
        {
            PrepareTheServer();
            FirstSession();
        }
    }
}
