using System.Numerics;
using Stage;
using Stage.Drawing;
using Stage.Testing;

namespace DUN;

/// <summary>
/// Every template of the building catalogue drawn in rows with its name under it, in the catalogue's
/// order, so each picture can be looked at beside its neighbours. "Catalogue" shows the whole
/// catalogue at once; "Catalogue.1", "Catalogue.2" and on show it a page at a time, large enough to
/// read every detail.
/// </summary>
public sealed class CatalogueScene : TestScene
{
    public const string SceneName = "Catalogue";
    public const int PageSize = 24;
    const int PageColumns = 6;
    const int OverviewColumns = 18;
    const float CellWidth = 440f;
    const float LabelGap = 46f;
    const float RowGap = 40f;

    public const string LevelsName = SceneName + ".Levels";

    /// <summary>The levels the levels page shows each building at: one of each look step.</summary>
    public static readonly int[] ShownLevels = [0, 3, 6];

    readonly int _page;
    readonly bool _levels;

    /// <summary>The whole catalogue (<paramref name="page"/> 0) or one page of it counted from 1.</summary>
    public CatalogueScene(int page = 0)
    {
        _page = Math.Max(0, page);
        _levels = page < 0;
    }

    /// <summary>The levels page: a few buildings of each kind, each at every look step side by side.</summary>
    public static CatalogueScene Levels() => new(-1);

    public override string Name => _levels ? LevelsName : _page == 0 ? SceneName : SceneName + "." + _page;

    /// <summary>How many pages the catalogue fills.</summary>
    public static int PageCount => (BuildingCatalogue.Entries.Count + PageSize - 1) / PageSize;

    /// <summary>The entries shown on a page (0: all of them).</summary>
    public static IReadOnlyList<CatalogueEntry> EntriesOf(int page) => page == 0
        ? BuildingCatalogue.Entries
        : BuildingCatalogue.Entries.Skip((page - 1) * PageSize).Take(PageSize).ToList();

    /// <summary>The labels of the shown templates, one per template.</summary>
    public IReadOnlyList<TextRenderer> Labels => _labels;

    readonly List<TextRenderer> _labels = new();

    /// <summary>The buildings the levels page shows: the first two of each kind that changes with its level.</summary>
    public static IReadOnlyList<CatalogueEntry> LevelEntries() =>
        BuildingCatalogue.Entries.Where(BuildingCatalogueArt.HasGrades).GroupBy(e => e.Kind).SelectMany(g => g.Take(2)).ToList();

    protected override void BuildScene(Scene scene)
    {
        _labels.Clear();
        Palette palette = GameArt.Palette;
        Font? font = Font.Load(Path.Combine(TextAssets.RootPath, "fonts", "Nunito-ExtraBold.ttf"));
        IReadOnlyList<CatalogueEntry> entries = _levels ? LevelEntries() : EntriesOf(_page);
        List<(string Label, Sprite Sprite)> items = _levels
            ? entries.SelectMany(e => ShownLevels.Select(level => (e.Name + " level " + level, BuildingCatalogueArt.SpriteOf(e, level)))).ToList()
            : entries.Select(e => (e.Name, BuildingCatalogueArt.SpriteOf(e))).ToList();
        int columns = _levels ? ShownLevels.Length * 2 : _page == 0 ? OverviewColumns : PageColumns;

        var root = new SceneObject("Catalogue");
        float y = 0f, right = columns * CellWidth;
        for (int start = 0; start < items.Count; start += columns)
        {
            var row = items.Skip(start).Take(columns).ToList();
            // Each row stands on a baseline below the tallest picture in it.
            float above = row.Max(r => r.Sprite.Size.Y * (1f - r.Sprite.Pivot.Y));
            float baseline = y - above;
            for (int i = 0; i < row.Count; i++)
            {
                float x = (i + 0.5f) * CellWidth;
                Sprite sprite = row[i].Sprite;
                // The picture's footprint is centred in its cell: the pivot is its front corner.
                float centreOffset = (sprite.Size.X * 0.5f) - (sprite.Size.X * sprite.Pivot.X);
                var picture = new SceneObject(row[i].Label, root.Transform);
                picture.Transform.Position = new Vector3(x - centreOffset, baseline, 0f);
                var renderer = picture.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.SortingLayerName = SortingLayers.World;

                var label = new SceneObject(row[i].Label + " label", root.Transform);
                label.Transform.Position = new Vector3(x, baseline - LabelGap, 0f);
                var text = label.AddComponent<TextRenderer>();
                text.Font = font;
                text.Text = row[i].Label;
                text.FontSize = _page == 0 ? 34 : 30;
                text.Color = palette["white"].ToColor();
                text.OutlineColor = palette["outline"].ToColor();
                text.OutlineWidth = 2f;
                text.SortingLayerName = SortingLayers.UI;
                if (text.Size.X > CellWidth - 20f)
                    label.Transform.LocalScale = Vector3.One * ((CellWidth - 20f) / text.Size.X);
                _labels.Add(text);
            }
            y = baseline - LabelGap - 30f - RowGap;
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Darken(palette["grass"], 0.25f).ToColor();
        float width = right + 80f, height = -y + 40f;
        camera.Transform.Position = new Vector3(right * 0.5f, y * 0.5f, -10f);
        // Fit both ways on a 16:9 window, the shape the desktop opens.
        camera.OrthographicSize = Math.Max(height * 0.5f, width * 0.5f * 9f / 16f);

        AddAssert("every shown template has its picture and its name", () =>
            _labels.Count == items.Count && items.All(item => item.Sprite.Size.Y > 0f));
        AddWaitStep("let the pictures be looked at", 30);
    }
}
