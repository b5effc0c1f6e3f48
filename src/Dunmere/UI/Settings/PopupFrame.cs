using Stage;
using Stage.Widgets;

/// <summary>
/// The frame of the settings and the other built popups (<see cref="PopupWindow{TState, TView}"/>) with a
/// title that follows the language, and keyed buttons and texts for the caller to fill
/// <see cref="Window"/> with.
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
        PopupWindow<TState, TView> frame = PopupWindow<TState, TView>.Build(fsm, root, width, height);
        LocalizedText.Of(frame.Title).Set(titleKey);
        return new PopupFrame<TState, TView>(frame.State, frame.View, frame.Window, frame.Title);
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
