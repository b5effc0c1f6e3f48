/*
 * Loads the widget gallery, lets the scene's own runner go through its steps, then turns the mouse
 * wheel over the long list. The list has to move on while keeping its live items within the
 * scene's limit. The screen size is static, so it is set before the load and put back at the end.
 */
using System.Numerics;
using DUN;
using DunmereTests.Core;
using Stage;
using Stage.Testing;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.SceneContent;

public sealed class WidgetGallerySceneTests
{
    [Fact]
    public void The_widget_gallery_passes_its_steps_and_its_lists_scroll_with_the_mouse_wheel()
    {
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            using var run = new HeadlessRun();
            ShowcaseScenes.RegisterAll();
            Stage.Scenes.Load(WidgetGalleryScene.SceneName);
            run.StepUntil(() => TestSceneRunner.Current is { Finished: true }, 200);
            Assert.Null(TestSceneRunner.Current!.Failure);
            Assert.Empty(run.Log.Of(LogType.Error));
            Assert.Empty(run.Log.Of(LogType.Exception));

            RecyclerView list = SceneObject.Find("long list")!.GetComponent<RecyclerView>()!;
            int first = list.FirstVisibleElement!.global_index;
            Span<Vector3> c = stackalloc Vector3[4];
            // Aims at the middle of the fourth live item, so the pointer is over the list when the
            // wheel turns.
            list.VisibleItems[3].cached_widget.GetWorldCorners(c);
            Vector3 s = UIRoot.All[0].Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
            run.Backend.Input.MoveMouse(s.X, s.Y);
            // Twenty turns of -3, one per frame; a negative turn moves towards higher indices.
            for (int i = 0; i < 20; i++)
            {
                run.Backend.Input.Scroll(-3f);
                run.Step();
            }
            // Idle frames let the list settle before its items are read.
            run.Step(5);
            Assert.True(list.FirstVisibleElement!.global_index > first, "the wheel scrolls the long list down");
            Assert.True(list.VisibleItems.Count <= WidgetGalleryScene.MaxLiveItems(list));
        }
        finally
        {
            Screen.SetSize(width, height);
        }
    }
}
