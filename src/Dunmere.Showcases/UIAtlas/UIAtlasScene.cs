/*
 * Lays out a still picture of the game's interface from fixed texts and amounts, with no game
 * state behind it. Build makes the camera and one UISceneBuilder, then hands the builder to the
 * HUD, popup and flag methods, which share nothing else. Coordinates start at the middle of the
 * screen with y upwards; the HUD and the flags are measured from the window's edges, the popup
 * from the middle. The window's size is read once, when the scene is built.
 */
using System.Numerics;
using Stage;

namespace DUN.Art.UI;

/// <summary>
/// The UI atlas in use: a mock HUD (currency counters, bars, round buttons), a level-up popup built of
/// sliced panels and buttons with the theme's type, and the row of language flags, so the style can be
/// judged in the window as a player sees it. Open it with <c>--scene UIAtlas</c>.
/// </summary>
public sealed class UIAtlasScene : SceneDefinition
{
    public const string SceneName = "UIAtlas";

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        var camera = new SceneObject("UI Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.BackgroundColor = UITheme.Colour("water_turquoise").ToColor();
        camera.SceneObject.AddComponent<FitCameraToScreen>();
        var ui = new UISceneBuilder(UIAtlas.Atlas, Font.Load(Path.Combine(TextAssets.RootPath, UITheme.BoldFont)), Font.Load(Path.Combine(TextAssets.RootPath, UITheme.BodyFont)));
        float w = Screen.Width, h = Screen.Height;
        BuildHud(ui, w, h);
        BuildPopup(ui);
        BuildFlags(ui, w, h);
    }

    static void BuildHud(UISceneBuilder ui, float w, float h)
    {
        // Edge margins are taken off half the window: at 1280 by 720, top is 318 and left is -616.
        float top = (h / 2f) - 42f, left = (-w / 2f) + 24f;
        Counter(ui, left, top, "cash", "12,480", 190);
        Counter(ui, left + 270, top, "gold", "85", 130);
        ui.Sprite("level", left + 500, top, 60);
        // The fill is inset by 4 on each side, so a full bar would be 192 by 22; 124 shows it
        // about 65 percent full.
        ui.Sliced("progress_bg", left + 528, top - 15, 200, 30);
        ui.Sliced("progress_fill_purple", left + 532, top - 11, 124, 22);
        ui.Text("12", left + 500, top - 2, 22, UITheme.TextLightColor, strong: true, outline: UITheme.OutlineColor);

        float right = (w / 2f) - 24f;
        ui.Sprite("smiley_happy", right - 330, top, 56);
        ui.Sliced("progress_bg", right - 306, top - 15, 120, 30);
        ui.Sliced("progress_fill_green", right - 302, top - 11, 96, 22);
        ui.Sliced("hud_counter", right - 150, top - 24, 150, 48);
        ui.Sprite("population", right - 150, top + 1, 56);
        ui.Text("1,240", right - 66, top - 1, UITheme.NumberSize, UITheme.TextLightColor, strong: true, outline: UITheme.OutlineColor);

        string[] column = ["button_build_roads_default", "button_city_advisor_default", "button_social_default", "like_icon_down"];
        // A step of 92 for sprites of 80 leaves gaps of 12.
        for (int i = 0; i < column.Length; i++)
            ui.Sprite(column[i], right - 40, top - 110 - (i * 92), 80);
        ui.Sprite("button_round_yellow", (-w / 2f) + 64, (-h / 2f) + 150, 88);
        ui.Sprite("market", (-w / 2f) + 64, (-h / 2f) + 153, 54);
        // Sliced pieces are placed by their lower-left corner and sprites by their centre, so the
        // number goes half the badge's width, 20, to the right of the badge's x.
        ui.Sliced("badge_red", (-w / 2f) + 80, (-h / 2f) + 168, 40, 34);
        ui.Text("3", (-w / 2f) + 100, (-h / 2f) + 186, 20, UITheme.TextLightColor, strong: true, outline: UITheme.RedDarkColor);
        ui.Sprite("button_round_blue", (-w / 2f) + 160, (-h / 2f) + 150, 88);
        ui.Sprite("icon_worldmap", (-w / 2f) + 160, (-h / 2f) + 153, 54);
        ui.Sprite("exclamationmark", (-w / 2f) + 192, (-h / 2f) + 182, 34);
    }

    /// <summary>
    /// The icon is centred on the panel's left edge and the plus button sits 12 inside its right
    /// edge. The amount is centred 9 right of the panel's middle to make room for the icon: for a
    /// width of 190, at x + 122 instead of x + 113.
    /// </summary>
    static void Counter(UISceneBuilder ui, float x, float y, string icon, string amount, float width)
    {
        ui.Sliced("hud_counter", x + 18, y - 24, width, 48);
        ui.Sprite(icon, x + 18, y + 1, 56);
        ui.Sprite("button_plus", x + width + 6, y, 40);
        ui.Text(amount, x + 18 + ((width + 18) / 2f), y - 1, UITheme.NumberSize, UITheme.TextLightColor, strong: true, outline: UITheme.OutlineColor);
    }

    static void BuildPopup(UISceneBuilder ui)
    {
        // The popup's size is fixed whatever the window; its lower-left corner comes to (-310,
        // -229), and the parts below are offsets from it.
        const float pw = 620, ph = 430, cx = 0, cy = -14;
        float x0 = cx - (pw / 2f), y0 = cy - (ph / 2f);
        ui.Sliced("panel_large", x0, y0, pw, ph);
        // Starting 44 below the panel's top with a height of 66, the header stands out 22 above
        // it.
        ui.Sliced("panel_header", cx - 200, y0 + ph - 44, 400, 66);
        ui.Text("Level 12!", cx, y0 + ph - 8, UITheme.TitleSize, UITheme.TextLightColor, strong: true, outline: UITheme.BlueDarkColor);
        ui.Sprite("button_close", x0 + pw - 22, y0 + ph - 22, 56);
        ui.Text("New buildings are available:", cx, y0 + ph - 70, UITheme.BodySize, UITheme.TextColor, strong: false);

        ui.Sliced("panel_inner", x0 + 30, y0 + 146, pw - 60, 178);
        string[] cards = ["shop_residential", "shop_commercial", "shop_community", "shop_decorations", "shop_cranes"];
        for (int i = 0; i < cards.Length; i++)
        {
            // Cards of 100 at a step of 108 leave gaps of 8; the five span 46 to 578, within the
            // inner panel's 30 to 590.
            float cardX = x0 + 46 + (i * 108);
            ui.Sliced(i == 1 ? "panel_blue" : "panel_card", cardX, y0 + 160, 100, 150);
            ui.Sprite(cards[i], cardX + 50, y0 + 250, 72);
            ui.Sprite(i == 0 ? "cash_small" : "gold_small", cardX + 24, y0 + 192, 26);
            // The first card costs 500 in cash, the others 5, 10, 15 and 20 in gold; the blue card
            // needs the light text.
            ui.Text(i == 0 ? "500" : (i * 5).ToString(System.Globalization.CultureInfo.InvariantCulture), cardX + 62, y0 + 192, UITheme.SmallSize, i == 1 ? UITheme.TextLightColor : UITheme.TextColor, strong: true);
        }
        ui.Sprite("badge_new", x0 + 140, y0 + 312, 44);
        // Repeats the card formula for index 4, so it has to change along with the step or the
        // number of cards.
        ui.Sprite("badge_lock", x0 + 46 + (4 * 108) + 82, y0 + 296, 32);

        ui.Sprite("v1checkbox_checked", x0 + 56, y0 + 114, 32);
        ui.Text("Show me new buildings", x0 + 188, y0 + 113, UITheme.SmallSize, UITheme.TextMutedColor, strong: false);
        ui.Sprite("toggle_on", x0 + pw - 80, y0 + 114, 64, 38);

        ui.Sliced("button_red", cx - 236, y0 + 22, 210, 76);
        ui.Text("Later", cx - 131 - 2, y0 + 66, UITheme.ButtonSize, UITheme.TextLightColor, strong: true, outline: UITheme.RedDarkColor);
        ui.Sliced("button_green", cx + 26, y0 + 22, 210, 76);
        ui.Sprite("xp_small", cx + 76, y0 + 64, 34);
        ui.Text("+250", cx + 146, y0 + 66, UITheme.ButtonSize, UITheme.TextLightColor, strong: true, outline: UITheme.GreenDarkColor);
    }

    static void BuildFlags(UISceneBuilder ui, float w, float h)
    {
        List<string> flags = UIAtlasArt.FlagNames.ToList();
        // Flags shrink once 60 each no longer fits between margins of 20. The start centres the
        // row: five flags of 60 run from -120 to 120.
        float size = Math.Min(60f, (w - 40f) / flags.Count), start = -(flags.Count - 1) * size / 2f;
        // Each flag is 4 narrower than its slot and keeps a 90 to 66 shape, so a slot of 60 gives
        // 56 by about 41.
        for (int i = 0; i < flags.Count; i++)
            ui.Sprite(flags[i], start + (i * size), (-h / 2f) + 34, size - 4, (size - 4) * 66f / 90f);
    }
}
