using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the generic popup in the shared frame (<see cref="PopupWindow{TState, TView}"/>): a picture, a body text and up to two buttons.</summary>
public static class GenericPopupBuilder
{
    const int Width = 700, Height = 460;

    public static GenericPopupState Build(FiniteStateMachine fsm, UIRoot root) => Build<GenericPopupState>(fsm, root);

    /// <summary>Builds a popup of a class derived from the generic popup (a second one to stack on the first).</summary>
    public static T Build<T>(FiniteStateMachine fsm, UIRoot root)
        where T : GenericPopupState, new()
    {
        PopupWindow<T, GenericPopupView> frame = PopupWindow<T, GenericPopupView>.Build(fsm, root, Width, Height);
        T state = frame.State;
        GenericPopupView view = frame.View;
        Transform w = frame.Window;
        view.TitleObject = frame.Ribbon.SceneObject;
        view.TitleLabel = frame.Title;
        view.CloseButton = frame.Close;

        const float bodyY = 30;
        float pictureX = (-Width / 2) + UITheme.PanelPadding + (view.MaxSize.Width / 2);
        view.BackIconSprite = PopupKit.Add<EngineSpriteWidget>("back picture", w, pictureX, bodyY, s => s.Depth = 1);
        view.FrontIconSprite = PopupKit.Add<EngineSpriteWidget>("front picture", w, pictureX, bodyY, s => s.Depth = 2);
        view.AtlasSprite = PopupKit.Sprite("picture", w, "icon", pictureX, bodyY, UITheme.IconSize, UITheme.IconSize, 2);
        view.BodyBesidePicture = (pictureX + (view.MaxSize.Width / 2) + UITheme.Spacing, Width - (int)view.MaxSize.Width - (3 * UITheme.PanelPadding));
        view.BodyWidth = Width - (2 * UITheme.PanelPadding);
        view.BodyLabel = PopupKit.Text("body", w, 0, bodyY, UITheme.BodySize, UITheme.TextColor, view.BodyWidth, 250, 3);

        Grid grid = PopupKit.Add<Grid>("buttons", w, 0, (-Height / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2) + UITheme.Spacing, g =>
        {
            // Room for a button text with a price ("Hire crane (1 Gold)") on one line in the longer languages.
            g.CellWidth = 310;
            g.CellHeight = UITheme.ButtonHeight;
            g.MaxPerLine = 2;
            g.Pivot = Pivot.Center;
        });
        view.Grid = grid;
        view.GreenButton = PopupKit.Button("green", grid.Transform, "green", 0, 0, 290, 5, view.OnGreenButtonClicked);
        view.RedButton = PopupKit.Button("red", grid.Transform, "red", 0, 0, 290, 5, view.OnRedButtonClicked);
        return state;
    }
}
