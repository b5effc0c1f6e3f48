using Stage;

namespace DUN.Art.UI;

/// <summary>
/// The interface's one style, read by every screen builder and by the UI art itself, so a colour,
/// radius or type size is changed in one place. Colours are names in the game's palette file
/// (assets/art/palette.json); sizes are in pixels at the reference UI height
/// (<see cref="ReferenceHeight"/>), which the UI root scales to the window. README.md beside this file
/// describes the style for people.
/// </summary>
public static class UITheme
{
    /// <summary>The UI's design height in pixels; every size below is at this height.</summary>
    public const int ReferenceHeight = 768;

    // ---- palette entries ----

    /// <summary>Outlines of every panel, button, icon and the text outline of titles.</summary>
    public const string OutlineColor = "outline";

    /// <summary>Soft drop shadows (laid at <see cref="ShadowAlpha"/>).</summary>
    public const string ShadowColor = "shadow";

    /// <summary>The face of popups and cards.</summary>
    public const string PanelColor = "ui_panel";

    /// <summary>The lip under a panel's face and the unselected tab.</summary>
    public const string PanelEdgeColor = "ui_panel_edge";

    /// <summary>Wells inside a panel: lists, input fields' surround, progress-bar troughs.</summary>
    public const string PanelInnerColor = "ui_panel_inner";

    /// <summary>Body text on a panel.</summary>
    public const string TextColor = "ui_text";

    /// <summary>Secondary text (hints, captions) on a panel.</summary>
    public const string TextMutedColor = "ui_text_muted";

    /// <summary>Text on buttons, ribbons and over the island.</summary>
    public const string TextLightColor = "white";

    /// <summary>Confirm, collect, buy with cash ("ok").</summary>
    public const string GreenColor = "ui_green";

    /// <summary>The lip and text outline of green buttons.</summary>
    public const string GreenDarkColor = "ui_green_dark";

    /// <summary>Cancel, demolish, warnings, badges.</summary>
    public const string RedColor = "ui_red";

    /// <summary>The lip and text outline of red buttons.</summary>
    public const string RedDarkColor = "ui_red_dark";

    /// <summary>Neutral actions, HUD buttons, title ribbons.</summary>
    public const string BlueColor = "ui_button";

    /// <summary>The lip and text outline of blue buttons.</summary>
    public const string BlueDarkColor = "ui_button_dark";

    /// <summary>Buy with gold, rewards, highlights.</summary>
    public const string YellowColor = "ui_yellow";

    /// <summary>The lip and text outline of yellow buttons.</summary>
    public const string YellowDarkColor = "ui_yellow_dark";

    /// <summary>Experience and special offers.</summary>
    public const string PurpleColor = "ui_purple";

    /// <summary>The lip and text outline of purple buttons.</summary>
    public const string PurpleDarkColor = "ui_purple_dark";

    /// <summary>Disabled buttons.</summary>
    public const string GreyColor = "ui_grey";

    /// <summary>The lip and text outline of disabled buttons.</summary>
    public const string GreyDarkColor = "ui_grey_dark";

    /// <summary>Cash amounts.</summary>
    public const string CashColor = "cash";

    /// <summary>Gold amounts.</summary>
    public const string GoldColor = "gold";

    /// <summary>Experience amounts.</summary>
    public const string XPColor = "xp";

    // ---- shape ----

    /// <summary>Corner radius of popups and large panels.</summary>
    public const int CornerRadius = 18;

    /// <summary>Corner radius of small panels, cards and buttons.</summary>
    public const int SmallCornerRadius = 14;

    /// <summary>Outline width of panels and buttons.</summary>
    public const int OutlineWidth = 3;

    /// <summary>Outline width of icons on their 64-unit design square (3 pixels on a 64-pixel icon).</summary>
    public const float OutlineUnits = 3f;

    /// <summary>Height of the darker lip under a button's or panel's face (the light comes from above).</summary>
    public const int LipHeight = 6;

    /// <summary>Shadow offset to the lower right, in pixels at 64 pixels per icon.</summary>
    public const float ShadowOffsetX = 1.5f;

    /// <summary>Shadow offset downwards.</summary>
    public const float ShadowOffsetY = 3f;

    /// <summary>Shadow blur radius.</summary>
    public const float ShadowBlur = 2f;

    /// <summary>Shadow opacity (0 to 255).</summary>
    public const byte ShadowAlpha = 96;

    /// <summary>Opacity (0 to 1) of the <see cref="ShadowColor"/> overlay that darkens the screen behind a popup.</summary>
    public const float OverlayAlpha = 0.55f;

    // ---- layout ----

    /// <summary>Space between a panel's edge and its content.</summary>
    public const int PanelPadding = 24;

    /// <summary>Space between neighbouring widgets.</summary>
    public const int Spacing = 12;

    /// <summary>Height of a standard button.</summary>
    public const int ButtonHeight = 64;

    /// <summary>Standard icon size (currency in the HUD, list rows).</summary>
    public const int IconSize = 64;

    /// <summary>Small icon size (beside amounts in text).</summary>
    public const int SmallIconSize = 32;

    /// <summary>Diameter of round HUD buttons.</summary>
    public const int RoundButtonSize = 80;

    // ---- type ----

    /// <summary>The rounded font of titles, buttons and numbers (a text asset path).</summary>
    public const string BoldFont = "fonts/Nunito-ExtraBold.ttf";

    /// <summary>The font of body text.</summary>
    public const string BodyFont = "fonts/Nunito-Regular.ttf";

    sealed class RunState
    {
        public FontSet? _fonts;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref FontSet? _fonts => ref InScope._fonts;

    /// <summary>
    /// The game's font set with every script's fallback, read from the font list once per process (the
    /// body font alone when the list cannot be read); none when no font can be read at all.
    /// </summary>
    public static FontSet? Fonts => _fonts ??=
        FontManifest.Load(Path.Combine(TextAssets.RootPath, "fonts", "fonts.tsv"))
        ?? Font.Load(Path.Combine(TextAssets.RootPath, BodyFont))?.AsSet;

    /// <summary>Popup titles: bold, white with a dark outline.</summary>
    public const int TitleSize = 40;

    /// <summary>Body text: regular, <see cref="TextColor"/>.</summary>
    public const int BodySize = 26;

    /// <summary>Captions and hints: regular, <see cref="TextMutedColor"/>.</summary>
    public const int SmallSize = 20;

    /// <summary>Button labels: bold, white, outlined in the button's dark colour.</summary>
    public const int ButtonSize = 30;

    /// <summary>Currency amounts in the HUD: bold, white with a dark outline.</summary>
    public const int NumberSize = 28;

    /// <summary>Outline width of titles, button labels and HUD numbers.</summary>
    public const int TextOutlineWidth = 2;

    /// <summary>A palette colour of the game (magenta, logged once, when the palette lacks it).</summary>
    public static Color32 Colour(string paletteName) => GameArt.Palette[paletteName];

    /// <summary>The dark companion of a button colour: its lip and its label's outline.</summary>
    public static string DarkOf(string buttonColor) => buttonColor switch
    {
        GreenColor => GreenDarkColor,
        RedColor => RedDarkColor,
        YellowColor => YellowDarkColor,
        PurpleColor => PurpleDarkColor,
        GreyColor => GreyDarkColor,
        _ => BlueDarkColor,
    };
}
