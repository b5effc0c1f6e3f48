using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>
/// The frame every built popup shares, made once here: its state under the state machine, its view under
/// the UI root with a panel, the dark overlay, the window with its background, title ribbon and close
/// button, and the coming and going tweens. The caller fills <see cref="Window"/> and sets the title.
/// </summary>
public sealed class PopupWindow<TState, TView>
    where TState : PopupBaseState, new()
    where TView : PopupBaseView, new()
{
    /// <summary>The ribbon's width unless a narrow window asks for less.</summary>
    public const int RibbonWidth = 440;

    /// <summary>The title's width on a full ribbon.</summary>
    public const int TitleWidth = 400;

    PopupWindow(TState state, TView view, Transform window, SpriteWidget ribbon, Label title, Button close)
    {
        State = state;
        View = view;
        Window = window;
        Ribbon = ribbon;
        Title = title;
        Close = close;
    }

    public TState State { get; }

    public TView View { get; }

    /// <summary>The window the popup's content goes in; its centre is the popup's.</summary>
    public Transform Window { get; }

    public SpriteWidget Ribbon { get; }

    public Label Title { get; }

    public Button Close { get; }

    /// <summary>
    /// Builds the frame of a <paramref name="width"/> × <paramref name="height"/> window; the ribbon and the
    /// title are <see cref="RibbonWidth"/> and <see cref="TitleWidth"/> wide unless given narrower.
    /// <paramref name="beforeWindow"/> runs once the view is linked to its state, before any of the window is made.
    /// </summary>
    public static PopupWindow<TState, TView> Build(FiniteStateMachine fsm, UIRoot root, int width, int height, int ribbonWidth = RibbonWidth, int titleWidth = TitleWidth,
        Action<TView, Transform>? beforeWindow = null)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        ArgumentNullException.ThrowIfNull(root);
        TState state = PopupKit.Add<TState>(typeof(TState).Name, fsm.Transform, 0, 0);
        SceneObject viewObject = PopupKit.Node(typeof(TState).Name + " view", root.Transform);
        viewObject.AddComponent<Panel>();
        TView view = viewObject.AddComponent<TView>();
        state.View = view;
        view.State = state;
        PopupKit.Overlay(viewObject.Transform, root.Transform, -10, view.OnBlackOverlayClicked);
        SceneObject window = PopupKit.Node("window", viewObject.Transform);
        Transform w = window.Transform;
        beforeWindow?.Invoke(view, w);
        PopupKit.Sliced("background", w, "panel_large", 0, 0, width, height, 0);
        SpriteWidget ribbon = PopupKit.Sliced("title ribbon", w, "panel_header", 0, (height / 2) - 8, ribbonWidth, 66, 1);
        Label title = PopupKit.Text("title", ribbon.Transform, 0, 4, UITheme.TitleSize, UITheme.TextLightColor, titleWidth, 56, 2, bold: true, outline: UITheme.BlueDarkColor);
        Button close = PopupKit.Sprite("close", w, "button_close", (width / 2) - 24, (height / 2) - 24, 56, 56, 4).SceneObject.AddComponent<Button>();
        close.Clicked.Add(view.OnCloseClicked);
        view.Tweens = PopupAnimation.Add(viewObject, window);
        return new PopupWindow<TState, TView>(state, view, w, ribbon, title, close);
    }
}
