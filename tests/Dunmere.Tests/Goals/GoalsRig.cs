using DunmereTests.Core;
using DunmereTests.Simulation;
using Engine.DependencyTree;
using Stage;

namespace DunmereTests.Goals;

/// <summary>
/// A running headless game (clock, storage, log) in which a goals tree is built from a text and started,
/// optionally beside a game state and its statistics, as the game scene makes them.
/// </summary>
public sealed class GoalsRig : IDisposable
{
    public GoalsRig(bool withGameState = false)
    {
        City = new CityFixture();
        if (withGameState)
            State = City.AddGameState();
    }

    public CityFixture City { get; }

    public DUNGameState? State { get; private set; }

    public DUNGameStats? Stats => State?.stats;

    public LogCapture Log => City.Log;

    public IEnumerable<string> Warnings => Log.Of(LogType.Warning);

    public DependencyTree Tree { get; private set; } = null!;

    /// <summary>The saved dictionaries of the tree's nodes.</summary>
    public static Dictionary<string, object?> Saved => VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.GetDictionary("DependencyTree");

    /// <summary>Builds the tree from <paramref name="xml"/> and starts it with the next frame.</summary>
    public DependencyTree Build(string? xml, bool start = true)
    {
        var o = new SceneObject("Goals");
        o.SetActive(false);
        Tree = o.AddComponent<DependencyTree>();
        Tree.treeXML = xml;
        o.SetActive(true);
        if (start)
            City.Pass();
        return Tree;
    }

    /// <summary>A tree text with the state-leaf shortcuts and the given body.</summary>
    public static string Xml(string body) =>
        "<dependency-tree>"
        + "<class-shortcut name=\"GameState\">Engine.DependencyTree.GameStateDependency</class-shortcut>"
        + "<class-shortcut name=\"GameStats\">Engine.DependencyTree.GameStatsDependency</class-shortcut>"
        + "<class-shortcut name=\"DailyGameState\">Engine.DependencyTree.DailyGameStateDependency</class-shortcut>"
        + "<class-shortcut name=\"DailyGameStats\">Engine.DependencyTree.DailyGameStatsDependency</class-shortcut>"
        + body + "</dependency-tree>";

    /// <summary>A node element with its properties (name=value pairs) and nested elements.</summary>
    public static string Node(string? id, string? cls, params string[] content)
    {
        var text = new System.Text.StringBuilder("<dependency");
        if (id != null)
            text.Append(" id=\"").Append(id).Append('"');
        if (cls != null)
            text.Append(" class=\"").Append(cls).Append('"');
        text.Append('>');
        foreach (string item in content)
        {
            if (item.StartsWith('<'))
            {
                text.Append(item);
                continue;
            }
            string[] pair = item.Split('=', 2);
            text.Append("<property name=\"").Append(pair[0]).Append("\">").Append(pair[1]).Append("</property>");
        }
        return text.Append("</dependency>").ToString();
    }

    /// <summary>Saves every lifecycle and starts again from the files; the tree and the state are built anew.</summary>
    public void SaveAndReload(string? xml, bool withGameState = true)
    {
        City.SaveAndReload();
        State = withGameState ? City.AddGameState() : null;
        Build(xml);
    }

    public void Dispose() => City.Dispose();
}
