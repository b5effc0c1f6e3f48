using DUN;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the language popup: the table's languages in rows of four, each a button with its flag and its own name.</summary>
public static class LanguagePopupBuilder
{
    const int Columns = 4, CellWidth = 236, CellHeight = 72, ItemWidth = 224;

    public static LanguagePopupState Build(FiniteStateMachine fsm, UIRoot root)
    {
        int rows = (Language.AllLanguages.Count + Columns - 1) / Columns;
        int width = (Columns * CellWidth) + (2 * UITheme.PanelPadding), height = (rows * CellHeight) + 130;
        var frame = PopupFrame<LanguagePopupState, LanguagePopupView>.Build(fsm, root, width, height, "language_title");
        LanguagePopupView view = frame.View;
        // The grid lays out cell centres from its position, so it stands half a cell off the window's middle.
        PivotGrid grid = PopupKit.Add<PivotGrid>("languages", frame.Window, CellWidth / 2, (height / 2) - 70 - (CellHeight / 2), g =>
        {
            g.pivot = PivotGrid.Pivot.TopCenter;
            g.maxPerLine = Columns;
            g.cellWidth = CellWidth;
            g.cellHeight = CellHeight;
        });
        foreach (Language language in Language.AllLanguages)
            AddItem(grid.Transform, view, language);
        grid.Reposition();
        return frame.State;
    }

    static void AddItem(Transform parent, LanguagePopupView view, Language language)
    {
        Button button = PopupKit.Button("language " + language.Name, parent, "blue", 0, 0, ItemWidth, 5, null);
        SceneObject item = button.SceneObject;
        item.AddComponent<LanguageItem>().language = language.LanguageEnum;
        button.Clicked.Add(() => view.OnLanguageSelected(item));
        PopupKit.Sprite("flag", item.Transform, language.FlagSprite, (-ItemWidth / 2) + 36, UITheme.LipHeight / 2f, 48, 32, 7);
        Label label = PopupKit.LabelOf(button)!;
        label.Transform.LocalPosition = label.Transform.LocalPosition with { X = 30 };
        label.SetSize(ItemWidth - 84, label.Height);
        // Every language's name is written in that language, whatever the current one.
        label.Language = language.LocaleIdentifier;
    }
}
