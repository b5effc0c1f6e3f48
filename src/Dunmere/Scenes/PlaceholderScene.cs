using Stage;

namespace DUN;

/// <summary>
/// The first scene until the start-up sequence exists: one object that names the game in the window.
/// </summary>
public sealed class PlaceholderScene : SceneDefinition
{
    public const string SceneName = "Placeholder";

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        var title = new SceneObject("Dunmere");
        title.AddComponent<PlaceholderTitle>();
    }
}
