using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>
/// The frame every account and cloud popup is built in: its state under the state machine, its view
/// under the UI root, the dark overlay, a panel with a title ribbon and a close button, and the
/// opening tweens. Labels given a key show its text anew at each opening, so a changed language shows.
/// </summary>
public sealed class AccountPopupFrame
{
    readonly List<(Label Label, string Key)> _texts = [];

    AccountPopupFrame(Transform window, int width, int height)
    {
        Window = window;
        Width = width;
        Height = height;
    }

    public Transform Window { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Makes the frame of a popup of state <typeparamref name="TState"/> and view <typeparamref name="TView"/>.</summary>
    public static (TState State, TView View, AccountPopupFrame Frame) Build<TState, TView>(FiniteStateMachine fsm, UIRoot root, string titleKey, int width, int height)
        where TState : PopupBaseState, new()
        where TView : AccountPopupView, new()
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
        var frame = new AccountPopupFrame(window.Transform, width, height);
        view.Frame = frame;
        Transform w = window.Transform;
        PopupKit.Sliced("background", w, "panel_large", 0, 0, width, height, 0);
        SpriteWidget ribbon = PopupKit.Sliced("title ribbon", w, "panel_header", 0, (height / 2) - 8, Math.Min(440, width - 120), 66, 1);
        frame.Keyed(PopupKit.Text("title", ribbon.Transform, 0, 4, UITheme.TitleSize, UITheme.TextLightColor, Math.Min(400, width - 160), 56, 2, bold: true,
            outline: UITheme.BlueDarkColor), titleKey);
        Button close = PopupKit.Sprite("close", w, "button_close", (width / 2) - 24, (height / 2) - 24, 56, 56, 4).SceneObject.AddComponent<Button>();
        close.Clicked.Add(view.OnCloseClicked);
        view.Tweens = PopupAnimation.Add(viewObject, window);
        return (state, view, frame);
    }

    /// <summary>A label that shows the text of a key.</summary>
    public Label Keyed(Label label, string key)
    {
        _texts.Add((label, key));
        return label;
    }

    /// <summary>A body text line of a key.</summary>
    public Label Text(string name, string key, float x, float y, int width, int height = 40, int size = UITheme.BodySize, string color = UITheme.TextColor) =>
        Keyed(PopupKit.Text(name, Window, x, y, size, color, width, height, 3), key);

    /// <summary>A button of a theme colour whose label shows the text of a key.</summary>
    public Button Button(string name, string key, string color, float x, float y, int width, Action onClick)
    {
        Button button = PopupKit.Button(name, Window, color, x, y, width, 5, onClick);
        Keyed(PopupKit.LabelOf(button)!, key);
        return button;
    }

    /// <summary>A text field on an input box, greyed hint text of a key while empty.</summary>
    public TextInput Input(string name, string hintKey, float x, float y, int width, bool password = false, int limit = 64)
    {
        PopupKit.Sliced(name + " box", Window, "input_field", x, y, width, 56, 2);
        Label label = PopupKit.Text(name, Window, x, y, UITheme.BodySize, UITheme.TextColor, width - 30, 34, 4, overflow: TextOverflow.Ellipsis);
        TextInput input = label.SceneObject.AddComponent<TextInput>();
        input.IsPassword = password;
        input.CharacterLimit = limit;
        input.DefaultColor = PopupKit.Theme(UITheme.TextMutedColor);
        _inputs.Add((input, hintKey));
        return input;
    }

    readonly List<(TextInput Input, string Key)> _inputs = [];

    /// <summary>Shows every keyed text in the current language.</summary>
    public void Refresh()
    {
        foreach ((Label label, string key) in _texts)
            PopupKit.SetText(label, Localization.GetText(key));
        foreach ((TextInput input, string key) in _inputs)
            input.DefaultText = Localization.GetText(key);
    }
}
