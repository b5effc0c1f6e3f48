using DUN.Art.UI;
using DunmereTests.SceneContent;
using Stage;

namespace DunmereTests.Art.UI;

public class UIAtlasSceneTests
{
    [Fact]
    public void The_atlas_scene_draws_its_popup_with_unstretched_corners_and_no_errors()
    {
        using var showcase = new ShowcaseRun(UIAtlasScene.SceneName);
        showcase.Backend.Step(3);
        Assert.DoesNotContain(showcase.Logged, e => e.Type is LogType.Error or LogType.Exception);

        SoftwareRenderDevice frame = showcase.Backend.Renderer;
        Sprite panel = UIAtlas.Atlas.GetSprite("panel_large")!;
        // The popup's rectangle in screen pixels (origin bottom-left): 620 x 430 around (0, -14) of the centred camera.
        int left = 640 - 310, top = 360 - 14 + 215;
        // Down the rounded corner's diagonal the screen shows the sprite's own corner pixels, so the
        // corner kept its size while the panel grew to five times the sprite.
        for (int i = 2; i < 22; i++)
        {
            Color32 drawn = frame.GetPixel(left + i, top - 1 - i);
            Color32 own = panel.Texture.GetPixel((int)panel.Rect.X + i, (int)panel.Rect.YMax - 1 - i);
            Color32 over = Over(UITheme.Colour("water_turquoise"), own);
            Assert.True(Near(drawn, over, 14), $"corner pixel {i}: drawn {drawn}, sprite {over}");
        }
        // The stretched middle is the panel's face.
        Color32 face = frame.GetPixel(left + 40, top - 90), cream = UITheme.Colour(UITheme.PanelColor);
        Assert.True(Near(face, cream, 16), $"panel face {face}, expected near {cream}");
    }

    static Color32 Over(Color32 background, Color32 c)
    {
        float a = c.A / 255f;
        return new Color32(
            (byte)((c.R * a) + (background.R * (1 - a))),
            (byte)((c.G * a) + (background.G * (1 - a))),
            (byte)((c.B * a) + (background.B * (1 - a))));
    }

    static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
