/*
 * Lays out the two download popups and connects their widgets to the views. BuildChoice and
 * BuildProgress work alike: each creates a frame for the given state type, fills the window,
 * stores the parts the view needs in its properties and returns the state. Row makes one line of
 * the choice popup and hands back its three parts for the view to keep. No sizes or progress are
 * known here, so the texts and sprites set are starting values.
 */
using DUN;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the views of the download popups for their states: the choice of what to download, and the progress.</summary>
public static class DownloadPopupViewsBuilder
{
    const int RowWidth = 520, RowHeight = 70;

    /// <summary>
    /// Any popup state that implements the interface can be used, since the view talks to it
    /// through that interface alone.
    /// </summary>
    public static TState BuildChoice<TState>(FiniteStateMachine fsm, UIRoot root)
        where TState : PopupBaseState, IDownloadChoicePopup, new()
    {
        const int width = 720, height = 520;
        var frame = PopupFrame<TState, DownloadChoicePopupView>.Build(fsm, root, width, height, "download_manager_title");
        DownloadChoicePopupView view = frame.View;
        Transform w = frame.Window;
        // The text box is the window's width less the padding on both sides, and its centre lies
        // 150 above the middle: 520 / 2 - 110.
        Label subtitle = PopupKit.Text("subtitle", w, 0, (height / 2) - 110, UITheme.BodySize, UITheme.TextColor, width - (2 * UITheme.PanelPadding), 80, 3);
        view.subtitleLocalize = LocalizedText.Of(subtitle);

        // One column: the grid centres each row on itself, so it stands in the middle of the window.
        PivotGrid grid = PopupKit.Add<PivotGrid>("choices", w, 0, 30, g =>
        {
            g.pivot = PivotGrid.Pivot.MiddleCenter;
            g.maxPerLine = 1;
            g.cellWidth = RowWidth;
            // The cell is taller than the row by the spacing, which becomes the gap between the
            // two rows.
            g.cellHeight = RowHeight + UITheme.Spacing;
        });
        view.gridPivot = grid;
        (view.backgroundChoiceParent, view.backgroundCheckButton, view.backgroundSizeLabel) =
            Row(grid.Transform, "background", "download_manager_island_backgrounds", view.BackgroundCheckPressed);
        (view.musicChoiceParent, view.musicCheckButton, view.musicSizeLabel) =
            Row(grid.Transform, "music", "download_manager_soundtrack", view.MusicCheckPressed);

        // Counted up from the window's bottom edge at -260; the extra 70 lifts the green and red
        // pair to make room for the blue button below.
        float buttonsY = (-height / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2) + 70;
        view.downloadButton = PopupFrame<TState, DownloadChoicePopupView>.KeyButton("download", w, "green", "download_manager_download", 170, buttonsY, 300, 5, view.GreenButtonPressed);
        PopupFrame<TState, DownloadChoicePopupView>.KeyButton("later", w, "red", "download_manager_later", -170, buttonsY, 300, 5, view.RedButtonPressed);
        // One button height plus the spacing lower than the pair, so the rows of buttons do not
        // touch.
        PopupFrame<TState, DownloadChoicePopupView>.KeyButton("dont ask", w, "blue", "download_manager_dont_ask", 0, buttonsY - UITheme.ButtonHeight - UITheme.Spacing, 400, 5, view.BlueButtonPressed);
        return frame.State;
    }

    /// <summary>
    /// Measured from the row's centre, its edges are at -260 and 260. The check box covers -242 to
    /// -178, the name -140 to 96 and the size 128 to 248, so widening one box means checking it
    /// against its neighbours.
    /// </summary>
    static (SceneObject Row, Button Check, Label Size) Row(Transform parent, string name, string key, Action onCheck)
    {
        SpriteWidget face = PopupKit.Sliced(name, parent, "panel_inner", 0, 0, RowWidth, RowHeight, 2);
        Button check = PopupKit.Sprite("check", face.Transform, DownloadChoicePopupView.CheckedSprite, (-RowWidth / 2) + 50, 0, 64, 36, 4).SceneObject.AddComponent<Button>();
        // No separate disabled look: the view locks the box when one part alone is offered, and
        // the tick is carried by NormalSprite.
        check.DisabledSprite = null;
        check.Clicked.Add(onCheck);
        // Check box, name and size side by side inside the row; a long name shrinks to its box.
        Label text = PopupFrame<PopupBaseState, PopupBaseView>.KeyText("name", face.Transform, key, -22, 0, UITheme.BodySize, UITheme.TextColor, 236, RowHeight - 10, 4, bold: true);
        text.Alignment = TextAlignment.Left;
        // Beside the check box in every language: mirrored, a right-to-left name would run into the size.
        text.AlignmentFollowsDirection = false;
        Label size = PopupKit.Text("size", face.Transform, (RowWidth / 2) - 72, 0, UITheme.SmallSize, UITheme.TextMutedColor, 120, RowHeight - 10, 4);
        return (face.SceneObject, check, size);
    }

    public static TState BuildProgress<TState>(FiniteStateMachine fsm, UIRoot root)
        where TState : PopupBaseState, IDownloadProgressPopup, new()
    {
        const int width = 680, height = 440;
        var frame = PopupFrame<TState, DownloadProgressPopupView>.Build(fsm, root, width, height, "download_manager_downloading");
        DownloadProgressPopupView view = frame.View;
        Transform w = frame.Window;
        // The frame has already made the title, so the view gets a handle on that label instead of
        // a second one.
        view.titleLocalize = LocalizedText.Of(frame.Title);
        view.subTitleParent = PopupFrame<TState, DownloadProgressPopupView>.KeyText("subtitle", w, "download_manager_failed", 0, (height / 2) - 110, UITheme.BodySize, UITheme.TextColor, width - (2 * UITheme.PanelPadding), 80, 3).SceneObject;

        SpriteWidget barBack = PopupKit.Sliced("bar", w, "progress_bg", 0, 10, 500, 48, 2);
        SpriteWidget fill = PopupKit.Sliced("fill", barBack.Transform, "progress_fill_green", -245, 0, 490, 38, 3);
        // Pivoted on its left edge at -245, the 490 wide fill ends at 245. That leaves 5 free at
        // each end of the 500 wide bar and keeps the left edge in place as the width changes.
        fill.Pivot = Pivot.Left;
        ProgressBar bar = fill.SceneObject.AddComponent<ProgressBar>();
        // The bar component sits on the fill itself and uses that same widget as its foreground.
        bar.Foreground = fill;
        view.progressBar = bar;
        view.progressLabel = PopupKit.Text("percent", barBack.Transform, 0, 2, UITheme.BodySize, UITheme.TextLightColor, 200, 40, 6, bold: true, outline: UITheme.OutlineColor);
        view.sizeLabel = PopupKit.Text("size", w, 0, -40, UITheme.SmallSize, UITheme.TextMutedColor, 300, 30, 3);

        Grid grid = PopupKit.Add<Grid>("buttons", w, 0, (-height / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2) + UITheme.Spacing, g =>
        {
            // Cells of 280 hold buttons of 260, a gap of 20; two cells take 560 of the window's
            // 680.
            g.CellWidth = 280;
            g.CellHeight = UITheme.ButtonHeight;
            g.MaxPerLine = 2;
            g.Pivot = Pivot.Center;
        });
        view.buttonGrid = grid;
        // The position is 0, 0 because the grid places its children; the same goes for the red
        // button.
        Button green = PopupFrame<TState, DownloadProgressPopupView>.KeyButton("green", grid.Transform, "green", "ok", 0, 0, 260, 5, view.OnGreenButtonClicked);
        view.greenButtonParent = green.SceneObject;
        // The view gets a handle on this button's text as well as its object, while for the red
        // button it gets the object alone. The null-forgiving mark relies on KeyButton having
        // given the button a label.
        view.greenButtonLocalize = LocalizedText.Of(PopupKit.LabelOf(green)!);
        view.redButtonParent = PopupFrame<TState, DownloadProgressPopupView>.KeyButton("red", grid.Transform, "red", "cancel", 0, 0, 260, 5, view.OnRedButtonClicked).SceneObject;
        return frame.State;
    }
}
