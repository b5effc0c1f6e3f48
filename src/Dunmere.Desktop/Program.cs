namespace Dunmere.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        Stage.Log.Info($"Dunmere {DUN.GameVersion.Version} ({DUN.GameVersion.BuildNumber})");
        return 0;
    }
}
