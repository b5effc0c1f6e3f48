using DunmereDesktop;

namespace DunmereShowcasesDesktop;

static class Program
{
    /// <summary>The desktop's start over the game's scenes and the showcases' (see <see cref="DesktopGame.Run"/> for the exit codes).</summary>
    static int Main(string[] args) => DesktopGame.Run(args, new ShowcaseDesktopScenes());
}
