/*
 * Opens the shop on its gold tab in each language and measures the gap between icon and label on
 * the tab buttons, since the width of the printed text changes with the translation.
 */
using CollectionScopes;
using DunmereTests.Shell;
using DunmereTests.UI;
using Stage;
using Stage.Widgets;

namespace DunmereTests.Shop;

[LongRun(30)]
public sealed class ShopTabLabelTests : IDisposable
{
    readonly LocalizationScope _texts = new();
    readonly HUDRig _rig = new();

    public void Dispose()
    {
        _rig.Dispose();
        _texts.Dispose();
    }

    public static TheoryData<string> Languages => new(Language.AllLanguages.Select(l => l.Name));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_tab_label_stands_clear_of_its_icon(string language)
    {
        Localization.SwitchTo(language);
        PopupManager.Instance!.OpenShopMenu(DUNEnums.ShopType.shop_gold);
        _rig.Pass(10);
        TabButtonView[] tabs = SceneObject.FindObjectsOfType<TabButtonView>();
        Assert.NotEmpty(tabs);
        foreach (TabButtonView tab in tabs)
        {
            SpriteWidget icon = Child<SpriteWidget>(tab, "icon");
            Label label = Child<Label>(tab, "label");
            Assert.NotEqual(string.Empty, label.Text);
            // Positions are centres, so half a width leads to an edge. An icon at -30, 40 wide,
            // ends at -10; a text at 20, 50 wide, starts at -5, and the gap of 5 passes.
            float iconRight = icon.Transform.LocalPosition.X + (icon.Width / 2f);
            float textLeft = label.Transform.LocalPosition.X - (label.PrintedSize.X / 2f);
            Assert.True(textLeft - iconRight >= 4f, $"{tab.SceneObject.Name}: \"{label.Text}\" starts {textLeft - iconRight:0.#} past its icon");
        }
    }

    /// <summary>
    /// Looks through direct children only and throws when none has both the name and the component.
    /// </summary>
    static T Child<T>(Component parent, string name)
        where T : Component
    {
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            Transform child = parent.Transform.GetChild(i);
            if (child.SceneObject.Name == name && child.SceneObject.GetComponent<T>() is { } found)
                return found;
        }
        throw new InvalidOperationException(parent.SceneObject.Name + " has no " + name);
    }
}
