using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>
/// The frame every account and cloud popup is built in (<see cref="PopupWindow{TState, TView}"/>, its
/// ribbon narrowed for a narrow window). Labels given a key show its text anew at each opening, so a
/// changed language shows.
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
        AccountPopupFrame frame = null!;
        PopupWindow<TState, TView> window = PopupWindow<TState, TView>.Build(fsm, root, width, height, Math.Min(PopupWindow<TState, TView>.RibbonWidth, width - 120),
            Math.Min(PopupWindow<TState, TView>.TitleWidth, width - 160), (view, w) => view.Frame = frame = new AccountPopupFrame(w, width, height));
        frame.Keyed(window.Title, titleKey);
        return (window.State, window.View, frame);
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
