/*
 * Builds two of the widget gallery's three cards: a scrolling list of sample streets and a column
 * of text samples in many languages. Build calls each method once with the card's centre x, and
 * neither keeps any state afterwards. The street list is made in code and gets its scroll position
 * only after its grid has placed the rows. The language card reads its lines from a tab-separated
 * file among the text assets, and stays empty under its ribbon if that file cannot be read.
 */
using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

public sealed partial class UIGalleryScene
{
    /// <summary>
    /// Sets both the number of rows made and how far down the bottom margin sits, so the two stay
    /// in step.
    /// </summary>
    const int Rows = 40;

    static void BuildList(ShellKit kit, Transform root, float x)
    {
        Transform card = kit.Sliced(root, "panel_large", x, 0, 320, 730).Transform;
        Transform ribbon = kit.Sliced(card, "panel_header", 0, 330, 240, 60, depth: 1).Transform;
        kit.Text(ribbon, "Streets", 0, 4, UITheme.TitleSize - 8, UITheme.TextLightColor, bold: true, outline: UITheme.OutlineColor);
        kit.Sliced(card, "panel_inner", -10, -25, 270, 620, depth: 1);

        // The clipped, scrolling list: a panel of its own above the card's, fading at its edges.
        SceneObject listObject = ShellKit.Node("street list", card, -10, -25);
        Panel list = listObject.AddComponent<Panel>();
        // Card widgets use depths up to 3; this panel's own depth puts the list over them.
        list.Depth = 10;
        list.Clipping = PanelClipping.SoftClip;
        // The region is 610 high around the node's centre, so its top edge is at 305, the number
        // the positions below start from.
        list.BaseClipRegion = new Vector4(0, 0, 262, 610);
        list.ClipSoftness = new Vector2(0, 10);
        ScrollView view = listObject.AddComponent<ScrollView>();
        view.Movement = ScrollMovement.Vertical;

        // Spacers above the first row and below the last keep a margin the list scrolls within.
        ShellKit.Node("top margin", listObject.Transform, 0, 297).AddComponent<EmptyWidget>().SetSize(240, 16);
        // With 40 rows of 64 this is 305 - 14 - 2560 = -2269. The 64 must match the grid's
        // CellHeight, or the margin drifts away from the last row.
        ShellKit.Node("bottom margin", listObject.Transform, 0, 305 - 14 - (Rows * 64)).AddComponent<EmptyWidget>().SetSize(240, 16);
        // Half a cell (32) below the 16-high top margin: 257 is the centre of the first row.
        SceneObject gridObject = ShellKit.Node("rows", listObject.Transform, 0, 305 - 16 - 32);
        Grid grid = gridObject.AddComponent<Grid>();
        grid.CellWidth = 250;
        grid.CellHeight = 64;
        grid.MaxPerLine = 1;
        grid.Pivot = Pivot.Top;
        Label? pressedNote = null;
        for (int i = 0; i < Rows; i++)
        {
            // Rows 1, 6, 11 and so on are blue, and the same test gives them light, bold text to
            // stay readable.
            SpriteWidget row = kit.Sliced(gridObject.Transform, i % 5 == 0 ? "panel_blue" : "panel_card", 0, 0, 240, 58, depth: 1);
            row.SceneObject.Name = $"row {i + 1:00}";
            row.SceneObject.AddComponent<DragScrollView>();
            kit.Sprite(row.Transform, i % 3 == 0 ? "cash_small" : i % 3 == 1 ? "gold_small" : "xp_small", -95, 0, 32, 32, depth: 2);
            string color = i % 5 == 0 ? UITheme.TextLightColor : UITheme.TextColor;
            kit.Text(row.Transform, $"Harbour Street {i + 1}", -70, 2, UITheme.SmallSize, color, bold: i % 5 == 0).Pivot = Pivot.Left;
            if (i == 2)
            {
                LongPress hold = row.SceneObject.AddComponent<LongPress>();
                pressedNote = kit.Text(row.Transform, "hold me", 88, -13, 13, UITheme.TextMutedColor);
                // A non-null local for the lambda to capture, since pressedNote is nullable and
                // declared outside the loop.
                Label note = pressedNote;
                hold.LongPressed.Add(() => note.Text = "held!");
            }
        }

        SpriteWidget track = kit.Sliced(card, "scrollbar_track", 138, -25, 16, 600, depth: 2);
        SpriteWidget thumb = kit.Sliced(track.Transform, "scrollbar_thumb", 0, 0, 16, 120, depth: 3);
        ScrollBar bar = track.SceneObject.AddComponent<ScrollBar>();
        bar.Thumb = thumb;
        bar.Vertical = true;
        view.VerticalScrollBar = bar;
        // The rows are placed by the grid in its first late update; the list starts at its top then.
        grid.Repositioned.Add(() =>
        {
            // The reset comes first, so that the bar is updated from the list's new position.
            view.ResetPosition();
            view.UpdateScrollbars();
        });
    }

    static void BuildLanguages(ShellKit kit, Transform root, float x)
    {
        Transform card = kit.Sliced(root, "panel_large", x, 0, 600, 730).Transform;
        Transform ribbon = kit.Sliced(card, "panel_header", 0, 330, 300, 60, depth: 1).Transform;
        kit.Text(ribbon, "Languages", 0, 4, UITheme.TitleSize - 8, UITheme.TextLightColor, bold: true, outline: UITheme.OutlineColor);
        string path = Path.Combine(TextAssets.RootPath, "fonts", "specimens.tsv");
        string[] lines;
        try
        {
            // A missing file or folder also raises an IOException, so it ends in the logged error
            // rather than stopping the scene.
            lines = File.ReadAllLines(path);
        }
        catch (IOException e)
        {
            Log.Error($"The language lines '{path}' cannot be read: {e.Message}");
            return;
        }
        // Steps of 26.5 from here leave room for 25 lines: the last is centred at 284 - 24 * 26.5
        // = -352, and its 26-high sample ends at the card's lower edge, -365.
        float y = 284;
        foreach (string line in lines)
        {
            // Blank lines and # comments are passed over before y moves, so they leave no gap.
            if (line.Length == 0 || line[0] == '#')
                continue;
            string[] cells = line.Split('\t');
            if (cells.Length < 3)
            {
                Log.Warning($"A language line of '{path}' has fewer than three columns: {line}");
                continue;
            }
            // Column 0 is the name shown, with underscores as spaces, column 1 the label's
            // language and column 2 the sample text; further columns are ignored.
            Label name = kit.Text(card, cells[0].Replace('_', ' '), -280, y, 13, UITheme.TextMutedColor, bold: true);
            name.Pivot = Pivot.Left;
            Label sample = kit.Text(card, cells[2], 62, y, 17, UITheme.TextColor, width: 430);
            sample.Overflow = TextOverflow.Ellipsis;
            sample.Height = 26;
            sample.Language = cells[1];
            sample.Alignment = TextAlignment.Left;
            y -= 26.5f;
        }
    }
}
