using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

/// <summary>Plays a showcase's own steps headless at 1280 x 720, in a storage folder of its own.</summary>
public static class ScriptedShowcase
{
    /// <summary>
    /// Steps the scene until its runner finishes or 6000 frames pass, then hands the runner and the run
    /// to <paramref name="check"/> while the scene still stands.
    /// </summary>
    public static void Play(string sceneName, Action<TestSceneRunner, HeadlessRun> check)
    {
        using var folder = new StorageFolder();
        using var run = new HeadlessRun();
        GUIView.PopupCount = 0;
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            ShowcaseScenes.RegisterAll();
            Scenes.Load(sceneName);
            run.Step();
            TestSceneRunner runner = SceneObject.FindObjectsOfType<TestSceneRunner>().Single(r => r.SceneName == sceneName);
            // The wall clock moves with the frames, as a real one would, so constructions and demolitions end.
            for (int frame = 0; frame < 6000 && !runner.Finished; frame++)
            {
                folder.Clock.Advance(TimeSpan.FromSeconds(1.0 / 30.0));
                run.Step();
            }
            check(runner, run);
        }
        finally
        {
            Screen.SetSize(width, height);
            GUIView.PopupCount = 0;
        }
    }
}
