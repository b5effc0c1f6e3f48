/*
 * Assembles both popups in code, each as a state object under the machine and a view object under
 * the UI root. Build makes the choice popup and then the progress popup; both go through Window,
 * which creates the shared frame, links state and view, and returns the transform that the caller
 * fills with its own widgets. The machine collects states from its children in its start sequence,
 * so Build has to run before that sequence, or be followed by a Reset, for the two popups to be
 * registered.
 */
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the download-choice and download-progress popups: their states under the machine, their views under the UI root.</summary>
public static class DownloadPopupsBuilder
{
    const int Width = 700, Height = 460;

    public static void Build(FiniteStateMachine fsm, UIRoot root)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        ArgumentNullException.ThrowIfNull(root);
        BuildChoice(fsm, root);
        BuildProgress(fsm, root);
    }

    /// <summary>
    /// The new() constraints and the PopupBaseState and PopupBaseView bases let one method frame
    /// any state and view pair. Title, ribbon and size are the same for both popups.
    /// </summary>
    static Transform Window<TState, TView>(FiniteStateMachine fsm, UIRoot root, out TState state, out TView view)
        where TState : PopupBaseState, new()
        where TView : PopupBaseView, new()
    {
        state = PopupKit.Add<TState>(typeof(TState).Name, fsm.Transform, 0, 0);
        SceneObject viewObject = PopupKit.Node(typeof(TState).Name + " view", root.Transform);
        viewObject.AddComponent<Panel>();
        view = viewObject.AddComponent<TView>();
        // The link runs both ways: the state reaches its layouts through View, and the view passes
        // clicks back through State. With either half missing, the casts on that side give null
        // and the calls are skipped.
        state.View = view;
        view.State = state;
        TView v = view;
        PopupKit.Overlay(viewObject.Transform, root.Transform, -10, v.OnBlackOverlayClicked);
        SceneObject window = PopupKit.Node("window", viewObject.Transform);
        Transform w = window.Transform;
        PopupKit.Sliced("background", w, "panel_large", 0, 0, Width, Height, 0);
        // Half the height is 230, so the ribbon is centred at 222, near the panel's top edge; the
        // close button below uses the same arithmetic and lands at 326, 206.
        SpriteWidget ribbon = PopupKit.Sliced("title ribbon", w, "panel_header", 0, (Height / 2) - 8, 520, 66, 1);
        PopupKit.Text("title", ribbon.Transform, 0, 4, UITheme.TitleSize, UITheme.TextLightColor, 480, 56, 2, bold: true, outline: UITheme.BlueDarkColor)
            .Text = Localization.GetText("download_manager_download_hd_content");
        Button close = PopupKit.Sprite("close", w, "button_close", (Width / 2) - 24, (Height / 2) - 24, 56, 56, 4).SceneObject.AddComponent<Button>();
        close.Clicked.Add(v.OnCloseClicked);
        view.Tweens = PopupAnimation.Add(viewObject, window);
        return w;
    }

    static void BuildChoice(FiniteStateMachine fsm, UIRoot root)
    {
        Transform w = Window<DownloadChoicePopupState, DownloadChoiceKitView>(fsm, root, out _, out DownloadChoiceKitView view);
        PopupKit.Text("body", w, 0, 110, UITheme.BodySize, UITheme.TextColor, Width - (2 * UITheme.PanelPadding), 90, 3).Text =
            Localization.GetText("download_manager_choose");
        view.BackgroundToggle = PopupKit.Button("backgrounds", w, "blue", 0, 20, 460, 5, view.OnBackgroundToggled);
        view.BackgroundLabel = PopupKit.LabelOf(view.BackgroundToggle);
        view.MusicToggle = PopupKit.Button("music", w, "blue", 0, -60, 460, 5, view.OnMusicToggled);
        view.MusicLabel = PopupKit.LabelOf(view.MusicToggle);
        // Works upward from the panel's bottom edge at -230: padding, half a button and one
        // spacing give the buttons' centre line, so a change of Height moves them along with the
        // edge.
        float buttonsY = (-Height / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2) + UITheme.Spacing;
        view.DownloadButton = PopupKit.Button("download", w, "green", 140, buttonsY, 260, 5, view.OnDownloadClicked);
        PopupKit.SetText(PopupKit.LabelOf(view.DownloadButton)!, Localization.GetText("download_manager_download"));
        Button later = PopupKit.Button("not now", w, "yellow", -140, buttonsY, 260, 5, view.OnDontAskClicked);
        PopupKit.SetText(PopupKit.LabelOf(later)!, Localization.GetText("download_manager_dont_ask"));
    }

    static void BuildProgress(FiniteStateMachine fsm, UIRoot root)
    {
        Transform w = Window<DownloadProgressPopupState, DownloadProgressKitView>(fsm, root, out _, out DownloadProgressKitView view);
        SpriteWidget barBack = PopupKit.Sliced("bar", w, "progress_bg", 0, 40, 520, 48, 2);
        SpriteWidget fill = PopupKit.Sliced("fill", barBack.Transform, "progress_fill_green", -255, 0, 510, 38, 3);
        // The left pivot makes -255 the fill's left end, so it grows rightward. At 510 wide it
        // ends at 255, leaving 5 free at either end of the 520-wide bar.
        fill.Pivot = Pivot.Left;
        ProgressBar bar = fill.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = fill;
        view.Bar = bar;
        view.StatusLabel = PopupKit.Text("status", w, 0, -40, UITheme.BodySize, UITheme.TextColor, Width - (2 * UITheme.PanelPadding), 60, 3);
        float buttonsY = (-Height / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2) + UITheme.Spacing;
        view.CancelButton = PopupKit.Button("cancel", w, "red", 0, buttonsY, 260, 5, view.OnCancelClicked);
        PopupKit.SetText(PopupKit.LabelOf(view.CancelButton)!, Localization.GetText("download_manager_cancel"));
        view.GreenButton = PopupKit.Button("green", w, "green", 0, buttonsY, 260, 5, view.OnGreenClicked);
        // Green sits exactly on top of cancel, so it starts hidden; the view's layout methods then
        // show one and hide the other.
        view.GreenButton.SceneObject.SetActive(false);
    }
}
