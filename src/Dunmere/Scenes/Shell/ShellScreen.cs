using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>The UI root over the sea that the splash, the loading screen and the galleries are drawn on, with the theme's kit.</summary>
public sealed class ShellScreen
{
    ShellScreen(ShellKit kit, UIRoot root)
    {
        Kit = kit;
        Root = root;
    }

    public ShellKit Kit { get; }

    public UIRoot Root { get; }

    public Transform Transform => Root.Transform;

    public static ShellScreen Create()
    {
        FontSet fonts = UITheme.Fonts ?? throw new InvalidOperationException("The game has no font to draw with.");
        Label.DefaultFonts = fonts;
        var rootObject = new SceneObject("UI Root");
        UIRoot root = rootObject.AddComponent<UIRoot>();
        root.ManualHeight = UITheme.ReferenceHeight;
        root.ManualWidth = 1280;
        root.FitWidth = true;
        root.UpdateScale();

        SpriteWidget sea = ShellKit.Node("sea", root.Transform, 0, 0).AddComponent<SpriteWidget>();
        sea.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        sea.Color = ShellKit.Theme("water_turquoise");
        sea.Depth = -100;
        sea.SetAnchor(root.Transform, 0, 0, 0, 0);
        return new ShellScreen(new ShellKit(UIAtlas.Atlas, fonts), root);
    }

    /// <summary>The game's name, large, in the theme's title style.</summary>
    public Label Title(float y, int size) =>
        Kit.Text(Transform, GameStartup.ApplicationName, 0, y, size, UITheme.TextLightColor, bold: true, outline: UITheme.OutlineColor);
}
