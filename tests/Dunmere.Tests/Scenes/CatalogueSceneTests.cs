/*
 * Loads a few pages of the catalogue scene and compares the text labels on screen with the entries
 * that page should hold. It then checks the layout, every pair of labels for overlap and each
 * label against its own picture, and lets the scene's runner finish.
 */
using DUN;
using DunmereTests.Core;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

public class CatalogueSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Every_template_is_shown_with_its_name_under_its_picture_and_no_two_names_overlap(int page)
    {
        using var run = new HeadlessRun();
        ShowcaseScenes.RegisterAll();
        // Page 0 goes by the plain scene name, while the others add a suffix, such as ".5" for
        // page 5.
        Stage.Scenes.Load(page == 0 ? CatalogueScene.SceneName : CatalogueScene.SceneName + "." + page);
        run.Step(2);

        IReadOnlyList<CatalogueEntry> shown = CatalogueScene.EntriesOf(page);
        List<TextRenderer> labels = SceneObject.FindObjectsOfType<TextRenderer>().ToList();
        // Both sides are sorted because the order in which objects are found need not be that of
        // the catalogue.
        Assert.Equal(shown.Select(e => e.Name).Order(), labels.Select(l => l.Text).Order());
        for (int i = 0; i < labels.Count; i++)
        {
            Bounds a = labels[i].Bounds;
            for (int j = i + 1; j < labels.Count; j++)
            {
                Bounds b = labels[j].Bounds;
                // Boxes overlap only if they do so on both axes. The comparisons are strict, so
                // labels that merely share an edge pass.
                bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, labels[i].Text + " overlaps " + labels[j].Text);
            }
            // The name sits just under its own picture.
            SpriteRenderer picture = SceneObject.Find(labels[i].Text)!.GetComponent<SpriteRenderer>()!;
            // The gap runs from the picture's lower edge down to the label's upper edge: 100 and
            // 90 give 10. A negative gap means that the label reaches into the picture, which is
            // allowed up to 40.
            Assert.InRange(picture.Bounds.Min.Y - a.Max.Y, -40f, 40f);
            Assert.InRange(a.Center.X, picture.Bounds.Min.X, picture.Bounds.Max.X);
        }

        run.StepUntil(() => TestSceneRunner.Current is { Finished: true });
        Assert.Null(TestSceneRunner.Current!.Failure);
    }
}
