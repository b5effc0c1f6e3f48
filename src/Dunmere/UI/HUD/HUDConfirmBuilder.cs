/*
 * Builds the confirm bar's state under the state machine and its view under the UI root, then
 * links the two both ways. A click runs from a button to the view's handler and on to the state,
 * which asks its subscriber and returns to the HUD when the answer is true or nobody subscribed.
 * The state reaches back through the view to show or hide the flip button and the hint.
 */
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the placement confirm bar at the bottom of the screen: round OK, Flip and Cancel buttons under a hint.</summary>
public static class HUDConfirmBuilder
{
    /// <summary>
    /// Distance between button centres: neighbouring discs stand two spacings apart, and three
    /// steps of width leave one spacing outside each outer disc.
    /// </summary>
    const int ButtonStep = UITheme.RoundButtonSize + (2 * UITheme.Spacing);

    public static HUDConfirmState Build(FiniteStateMachine fsm, UIRoot root)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        ArgumentNullException.ThrowIfNull(root);
        HUDConfirmState state = PopupKit.Add<HUDConfirmState>(nameof(HUDConfirmState), fsm.Transform, 0, 0);
        SceneObject viewObject = PopupKit.Node("ConfirmBar", root.Transform);
        // Above the HUD's panel, which has depth 10.
        viewObject.AddComponent<Panel>().Depth = 50;
        HUDConfirmView view = viewObject.AddComponent<HUDConfirmView>();
        state.View = view;
        // Without this back link the view finds no state and clicks do nothing.
        view.State = state;

        // The bar stands on the bottom edge of the screen whatever its size.
        EmptyWidget bar = PopupKit.Add<EmptyWidget>("bar", viewObject.Transform, 0, 0, b =>
        {
            b.SetSize(3 * ButtonStep, UITheme.RoundButtonSize);
            b.Pivot = Pivot.Bottom;
        });
        bar.BottomAnchor.Set(root.Transform, 0f, UITheme.PanelPadding);
        bar.TopAnchor.Set(root.Transform, 0f, UITheme.PanelPadding + UITheme.RoundButtonSize);
        bar.LeftAnchor.Set(root.Transform, 0.5f, -1.5f * ButtonStep);
        bar.RightAnchor.Set(root.Transform, 0.5f, 1.5f * ButtonStep);
        bar.ResetAnchors();
        Transform t = bar.Transform;
        // The bar's pivot is its bottom edge, so half a button's height centres the discs in it.
        float y = UITheme.RoundButtonSize / 2f;
        view.OkButton = RoundButton("ok", t, "button_round_green", "icon_check", ButtonStep, y, view.OnOKButtonClicked);
        view.FlipButton = RoundButton("flip", t, "button_round_blue", "icon_flip", 0, y, view.OnFlipButtonClicked);
        view.CancelButton = RoundButton("cancel", t, "button_round_red", "icon_close", -ButtonStep, y, view.OnCancelButtonClicked);

        // 24 is half the hint's height of 48, which leaves one spacing between its lower edge and
        // the buttons.
        SpriteWidget backing = PopupKit.Sliced("hint", t, "tooltip", 0, UITheme.RoundButtonSize + UITheme.Spacing + 24, 560, 48, 0);
        // The label is a child of the backing, so switching the backing hides both.
        view.HintBacking = backing.SceneObject;
        view.HintLabel = PopupKit.Text("hint text", backing.Transform, 0, 0, UITheme.SmallSize, UITheme.TextLightColor, 540, 40, 1);
        return state;
    }

    static Button RoundButton(string name, Transform parent, string face, string icon, float x, float y, Action onClick)
    {
        SpriteWidget disc = PopupKit.Sprite(name, parent, face, x, y, UITheme.RoundButtonSize, UITheme.RoundButtonSize, 1);
        PopupKit.Sprite("icon", disc.Transform, icon, 0, 3, UITheme.IconSize - 16, UITheme.IconSize - 16, 2);
        Button b = disc.SceneObject.AddComponent<Button>();
        b.HoverColor = Color.White;
        b.PressedColor = PopupKit.Theme(UITheme.GreyColor);
        b.Clicked.Add(onClick);
        return b;
    }
}
