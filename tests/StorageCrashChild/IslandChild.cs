using System.Globalization;
using DUN;
using Stage;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// One of the game's island scenes opened from a saved game in a process of its own, as the next start
/// of the game opens it: prints one line per building on its grid ("tile=name u,v state"), the bought
/// land blocks ("block=u,v") and the crane manager's running builds ("builds=N").
/// </summary>
internal static class IslandChild
{
    public static int Run(string dataFolder, string sceneName)
    {
        Log.WriteToConsole = false;
        Storage.UseDataFolder(dataFolder);
        var backend = new HeadlessBackend(1.0 / 30.0);
        using var host = new Host(backend);
        host.Start();
        GameScenes.RegisterAll();
        Stage.Scenes.Load(sceneName);
        if (!backend.StepUntil(() => SceneObject.FindObjectOfType<IsometricGrid>() is { HasGridDeserialized: true }, 300))
            return 1;
        backend.Step(3);
        TextWriter output = Console.Out;
        IsometricGrid grid = SceneObject.FindObjectOfType<IsometricGrid>()!;
        foreach (GridTile tile in grid.Tiles.OrderBy(t => t.Index.v).ThenBy(t => t.Index.u))
        {
            string state = tile.GetComponent<DUNBuilding>() is { } building ? building.state.ToString() : "-";
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "tile={0} {1},{2} {3}", tile.SceneObject.Name, tile.Index.u, tile.Index.v, state));
        }
        if (SceneObject.FindObjectOfType<DUNExpansions>() is { } land)
        {
            foreach (DUNExpansions.ExpansionBlock block in land.AllBlocks.Where(b => b.Unlocked))
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "block={0},{1}", block.U, block.V));
        }
        output.WriteLine("builds=" + (DUNBuilderManager.InstanceIfAvailable?.BuildList.Count ?? -1).ToString(CultureInfo.InvariantCulture));
        output.Flush();
        return 0;
    }
}
