using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>
/// The frame every built popup shares: its state under the state machine, its view under the UI root
/// with a panel, the dark overlay, the window with its background, title ribbon and close button, and
/// the coming and going tweens. The caller fills <see cref="Window"/>.
/// </summary>
public sealed class PopupFrame<TState, TView>
    where TState : PopupBaseState, new()
    where TView : PopupBaseView, new()
{
    PopupFrame(TState state, TView view, Transform window, Label title)
    {
        State = state;
        View = view;
        Window = window;
        Title = title;
    }

    public TState State { get; }

    public TView View { get; }

    public Transform Window { get; }

    public Label Title { get; }

    /// <summary>Builds the frame, its title showing <paramref name="titleKey"/> in the current language.</summary>
    public static PopupFrame<TState, TView> Build(FiniteStateMachine fsm, UIRoot root, int width, int height, string titleKey)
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
        PopupKit.Sliced("background", w, "panel_large", 0, 0, width, height, 0);
        SpriteWidget ribbon = PopupKit.Sliced("title ribbon", w, "panel_header", 0, (height / 2) - 8, 440, 66, 1);
        Label title = PopupKit.Text("title", ribbon.Transform, 0, 4, UITheme.TitleSize, UITheme.TextLightColor, 400, 56, 2, bold: true, outline: UITheme.BlueDarkColor);
        LocalizedText.Of(title).Set(titleKey);
        Button close = PopupKit.Sprite("close", w, "button_close", (width / 2) - 24, (height / 2) - 24, 56, 56, 4).SceneObject.AddComponent<Button>();
        close.Clicked.Add(view.OnCloseClicked);
        view.Tweens = PopupAnimation.Add(viewObject, window);
        return new PopupFrame<TState, TView>(state, view, w, title);
    }

    /// <summary>A themed button whose label shows a key's text in the current language.</summary>
    public static Button KeyButton(string name, Transform parent, string color, string key, float x, float y, int width, int depth, Action? onClick)
    {
        Button b = PopupKit.Button(name, parent, color, x, y, width, depth, onClick);
        LocalizedText.Of(PopupKit.LabelOf(b)!).Set(key);
        return b;
    }

    /// <summary>A label that shows a key's text in the current language.</summary>
    public static Label KeyText(string name, Transform parent, string key, float x, float y, int size, string color, int width, int height, int depth, bool bold = false)
    {
        Label l = PopupKit.Text(name, parent, x, y, size, color, width, height, depth, bold);
        LocalizedText.Of(l).Set(key);
        return l;
    }
}
