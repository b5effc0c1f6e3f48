/*
 * Checks the two ways of leaving the game on a headless host that is stepped by one frame. Quit
 * only raises a request to move the task to the back, while ForceQuit lets the current frame
 * finish and then stops the host.
 */
using DUN;
using Stage;
using VelmoraNativeBindings;

namespace DunmereTests.Core;

public sealed class DUNAppTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Quit_moves_the_task_to_the_back_and_the_game_keeps_running()
    {
        var requests = new List<bool>();
        void OnMoved(bool nonRoot) => requests.Add(nonRoot);
        AndroidActivity.TaskMovedToBack += OnMoved;
        try
        {
            DUNApp.Quit();
            _host.Step();

            Assert.Equal([true], requests);
            Assert.True(_host.Host.IsRunning);
        }
        finally
        {
            AndroidActivity.TaskMovedToBack -= OnMoved;
        }
    }

    [Fact]
    public void ForceQuit_ends_the_application_at_the_end_of_the_frame()
    {
        var quitSeen = new SceneObject("probe").AddComponent<QuitProbe>();

        DUNApp.ForceQuit();
        Assert.True(_host.Host.IsRunning);
        _host.Step();

        Assert.False(_host.Host.IsRunning);
        Assert.True(QuitProbe.Quit);
        Assert.False(quitSeen);
    }

    sealed class QuitProbe : Component
    {
        /// <summary>
        /// The flag is static so that it can be read after the quit, when the reference to the
        /// component itself already converts to false.
        /// </summary>
        public static bool Quit { get; private set; }

        protected override void OnApplicationQuit() => Quit = true;
    }
}
