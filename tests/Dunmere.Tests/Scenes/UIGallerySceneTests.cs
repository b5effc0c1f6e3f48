using System.Numerics;
using DUN;
using Stage;
using Stage.Widgets;

namespace DunmereTests.SceneContent;

public class UIGallerySceneTests
{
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
        var logged = new List<LogEntry>();
        void Capture(LogEntry e) => logged.Add(e);
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.MessageLogged += Capture;
        var backend = new HeadlessBackend();
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            using var host = new Host(backend);
            host.Start();
            ShowcaseScenes.RegisterAll();
            Scenes.Load(UIGalleryScene.SceneName);
            backend.Step(3);
            Assert.DoesNotContain(logged, e => e.Type is LogType.Error or LogType.Exception);

            Button ok = Find<Button>("button_green");
            Label status = SceneObject.Find("panel_large")!.Transform.GetChild(1).SceneObject.GetComponent<Label>()!;
            Vector2 p = ScreenOf(ok.TargetWidget!);
            backend.Input.MoveMouse(p.X, p.Y).PressMouse();
            backend.Step();
            backend.Input.ReleaseMouse();
            backend.Step();
            Assert.Equal("OK clicked", status.Text);

            ScrollView list = Find<ScrollView>("street list");
            Assert.Equal(0f, list.ScrollAmount.Y);
            Vector2 start = ScreenOf(Find<SpriteWidget>("row 05"));
            backend.Input.MoveMouse(start.X, start.Y).PressMouse();
            backend.Step();
            for (int i = 1; i <= 6; i++)
            {
                backend.Input.MoveMouse(start.X, start.Y + (i * 40));
                backend.Step();
            }
            backend.Input.ReleaseMouse();
            backend.StepUntil(() => !list.IsMoving, 300);
            Assert.True(list.ScrollAmount.Y > 0.05f, $"scrolled to {list.ScrollAmount.Y}");
            Assert.Equal(Vector2.Zero, list.ConstrainOffset());
        }
        finally
        {
            Screen.SetSize(width, height);
            Log.MessageLogged -= Capture;
            Log.WriteToConsole = console;
        }
    }
}
