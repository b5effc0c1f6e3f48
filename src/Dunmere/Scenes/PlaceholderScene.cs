using System.Numerics;
using Stage;

namespace DUN;

/// <summary>
/// The first scene until the start-up sequence exists: the game's name and version over the sea.
/// </summary>
public sealed class PlaceholderScene : SceneDefinition
{
    public const string SceneName = "Placeholder";

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        var title = new SceneObject("Dunmere");
        PlaceholderTitle placeholder = title.AddComponent<PlaceholderTitle>();

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.BackgroundColor = new Color(PlaceholderTitle.Sea.R / 255f, PlaceholderTitle.Sea.G / 255f, PlaceholderTitle.Sea.B / 255f, 1f);
        camera.SceneObject.AddComponent<FitCameraToScreen>();

        // A missing font leaves the name in the window title only; the log already says which file.
        Font? font = Font.Load(Path.Combine(TextAssets.RootPath, "fonts", "Nunito-ExtraBold.ttf"));
        if (font is null)
            return;
        var name = new SceneObject("Name").AddComponent<TextRenderer>();
        name.Font = font;
        name.Text = placeholder.Text;
        name.FontSize = 72;
        name.Color = new Color(1f, 1f, 1f, 1f);
        name.OutlineColor = new Color(0.08f, 0.16f, 0.24f, 1f);
        name.OutlineWidth = 3f;
        name.SortingLayerName = SortingLayers.UI;
    }
}
