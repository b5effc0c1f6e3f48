namespace DunmereDesktop;

static class Program
{
    /// <summary>The game as it ships: its own scenes only (see <see cref="DesktopGame.Run"/> for the exit codes).</summary>
    static int Main(string[] args) => DesktopGame.Run(args, new DesktopScenes());
}
