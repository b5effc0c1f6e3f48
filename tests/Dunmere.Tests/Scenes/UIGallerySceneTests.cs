/*
 * Drives the gallery scene with the mouse alone: a button click judged by a status label, then a
 * drag on a list judged by its scroll amount. Find fetches a widget by object name and ScreenOf
 * gives the point to aim at. Input is set between backend steps, so press and release are kept in
 * separate steps.
 */
using System.Numerics;
using DUN;
using Stage;
using Stage.Widgets;

namespace DunmereTests.SceneContent;

public class UIGallerySceneTests
{
    /// <summary>
    /// Averages two opposite corners for the centre and projects it through the first UI root's
    /// camera, so the widget has to belong to that root.
    /// </summary>
    static Vector2 ScreenOf(Widget w)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        w.GetWorldCorners(c);
        Vector3 centre = (c[0] + c[2]) * 0.5f;
        Vector3 s = UIRoot.All[0].Camera.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    static T Find<T>(string objectName)
        where T : Component =>
        SceneObject.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException(objectName);

    [Fact]
    public void The_gallery_builds_without_errors_clicks_its_buttons_and_scrolls_its_list()
    {
        using var showcase = new ShowcaseRun(UIGalleryScene.SceneName);
        showcase.Backend.Step(3);
        Assert.DoesNotContain(showcase.Logged, e => e.Type is LogType.Error or LogType.Exception);

        Button ok = Find<Button>("button_green");
        // The label is reached by its place as the panel's second child, so reordering the
        // children breaks this lookup.
        Label status = SceneObject.Find("panel_large")!.Transform.GetChild(1).SceneObject.GetComponent<Label>()!;
        Vector2 p = ScreenOf(ok.TargetWidget!);
        showcase.Backend.Input.MoveMouse(p.X, p.Y).PressMouse();
        showcase.Backend.Step();
        showcase.Backend.Input.ReleaseMouse();
        showcase.Backend.Step();
        Assert.Equal("OK clicked", status.Text);

        ScrollView list = Find<ScrollView>("street list");
        Assert.Equal(0f, list.ScrollAmount.Y);
        Vector2 start = ScreenOf(Find<SpriteWidget>("row 05"));
        showcase.Backend.Input.MoveMouse(start.X, start.Y).PressMouse();
        showcase.Backend.Step();
        // Six moves of 40, one per step, make a drag of 240 instead of a single jump.
        for (int i = 1; i <= 6; i++)
        {
            showcase.Backend.Input.MoveMouse(start.X, start.Y + (i * 40));
            showcase.Backend.Step();
        }
        showcase.Backend.Input.ReleaseMouse();
        showcase.Backend.StepUntil(() => !list.IsMoving, 300);
        Assert.True(list.ScrollAmount.Y > 0.05f, $"scrolled to {list.ScrollAmount.Y}");
        // A zero correction means the list came to rest within its bounds.
        Assert.Equal(Vector2.Zero, list.ConstrainOffset());
    }
}
