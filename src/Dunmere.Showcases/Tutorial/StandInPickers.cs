using Stage;
using Stage.Widgets;

namespace DUN.TutorialStandIns;

/// <summary>
/// The tutorial showcase's plain road choice and level-up popup, registered only while the game has no
/// screens of those names: the HUD's road button asks the popup manager for a state by its class's name,
/// so the picker carries the name of the screen it stands in for. It lists the road as a button, and a
/// tap starts the island's road flow.
/// </summary>
public static class StandInPickers
{
    /// <summary>Adds the pickers the game lacks under the state machine, before it starts.</summary>
    public static void AddMissing(FiniteStateMachine fsm, UIRoot root, Func<IReadOnlyList<(string Key, SceneObject Template)>> roads)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        State[] states = fsm.SceneObject.GetComponentsInChildren<State>(includeInactive: true);
        if (!states.Any(s => s.GetType().Name == nameof(RoadSelectionPopupState)))
            Build<RoadSelectionPopupState>(fsm, root, "hud_feature_roads", roads, start => global::Dunmere.Current?.StartBuildingRoad(start));
        if (!states.Any(s => s is LevelUpPopupState))
            PopupFrame<LevelUpPopupState, LevelUpView>.Build(fsm, root, 480, 240, "level");
    }

    static void Build<TState>(FiniteStateMachine fsm, UIRoot root, string titleKey, Func<IReadOnlyList<(string Key, SceneObject Template)>> items, Action<SceneObject> start)
        where TState : PickerState, new()
    {
        var frame = PopupFrame<TState, PickerView>.Build(fsm, root, 640, 300, titleKey);
        frame.State.Items = items;
        frame.State.Start = start;
        frame.View.Row = PopupKit.Node("choices", frame.Window, 0, -10).Transform;
    }

    /// <summary>A picker's state: it fills its view with the choices when it opens.</summary>
    public class PickerState : PopupBaseState
    {
        public Func<IReadOnlyList<(string Key, SceneObject Template)>>? Items { get; set; }

        public Action<SceneObject>? Start { get; set; }

        /// <inheritdoc/>
        public override void Enter(State? oldState)
        {
            base.Enter(oldState);
            if (View is PickerView view && Items != null)
                view.Fill(Items(), Choose);
        }

        void Choose(SceneObject template)
        {
            if (Closed)
                return;
            ClosePopup(() => Start?.Invoke(template));
        }
    }

    /// <summary>The choices in one row of buttons.</summary>
    public sealed class PickerView : PopupBaseView
    {
        public Transform? Row { get; set; }

        public void Fill(IReadOnlyList<(string Key, SceneObject Template)> items, Action<SceneObject> choose)
        {
            if (Row == null)
                return;
            for (int i = Row.ChildCount - 1; i >= 0; i--)
            {
                SceneObject old = Row.GetChild(i).SceneObject;
                old.Transform.SetParent(null);
                SceneObject.Destroy(old);
            }
            float x = -(items.Count - 1) * 140f;
            foreach ((string key, SceneObject template) in items)
            {
                SceneObject t = template;
                Button b = PopupFrame<PickerState, PickerView>.KeyButton("choice " + template.Name, Row, "blue", key, x, 0, 260, 6, () => choose(t));
                b.SceneObject.Name = template.Name;
                x += 280f;
            }
        }
    }
}

/// <summary>The level-up popup's plain stand-in: the frame alone; closing it pays the level's reward, as the real one does.</summary>
public sealed class LevelUpView : PopupBaseView
{
    /// <inheritdoc/>
    public override void Close()
    {
        (State as LevelUpPopupState)?.Leave();
        base.Close();
    }
}

/// <summary>The road choice's stand-in (see <see cref="StandInPickers"/>).</summary>
public sealed class RoadSelectionPopupState : StandInPickers.PickerState
{
}
