/*
 * The tests check where the HUD's tutorial arrow ends up for a given button and window size. Each
 * one sets the global screen size, builds a HUDRig with a UserInterfaceScaler, runs passes to lay
 * it out, asks for the arrow and runs one more pass before measuring. Measurements compare world
 * rectangles with a tolerance of one unit. The screen size is shared by the whole process, so it
 * is put back in a finally block even when an assertion fails.
 */
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.UI;

public sealed class TutorialArrowTests
{
    /// <summary>
    /// Pairs each window size with each button but NoButton, which has no place to point at.
    /// </summary>
    public static TheoryData<int, int, DUNTutorialButton> ButtonsInWindows()
    {
        var data = new TheoryData<int, int, DUNTutorialButton>();
        foreach ((int w, int h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (1600, 900) })
        {
            foreach (DUNTutorialButton button in Enum.GetValues<DUNTutorialButton>().Where(b => b != DUNTutorialButton.NoButton))
                data.Add(w, h, button);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ButtonsInWindows))]
    public void The_arrow_stands_on_the_screen_beside_the_button_it_names_on_no_other_button_and_points_at_it(int width, int height, DUNTutorialButton button)
    {
        int w0 = Screen.Width, h0 = Screen.Height;
        Screen.SetSize(width, height);
        try
        {
            using var rig = new HUDRig();
            rig.Ui.Root.SceneObject.AddComponent<UserInterfaceScaler>();
            rig.Pass(3);
            rig.Hud.ShowArrowAboveButtonIndex((int)button, 0);
            rig.Pass();

            HUDView view = rig.View;
            Widget arrow = view.AttentionArrow!;
            // The enum's number doubles as the index into TutorialButtons.
            Widget target = view.TutorialButtons[(int)button];
            Rect a = HUDView.WorldRect(arrow), b = HUDView.WorldRect(target), screen = rig.Ui.Root.WorldRect;
            Assert.True(a.XMin >= screen.XMin - 1 && a.XMax <= screen.XMax + 1 && a.YMin >= screen.YMin - 1 && a.YMax <= screen.YMax + 1, $"the arrow {a} leaves the screen {screen}");
            foreach (Button other in view.SceneObject.GetComponentsInChildren<Button>())
            {
                Widget o = other.GetComponent<Widget>()!;
                // The target itself may be touched, and so may buttons nested in it; hidden
                // buttons cannot be covered.
                if (o == target || !other.SceneObject.ActiveInHierarchy || IsUnder(o.Transform, target.Transform))
                    continue;
                Rect r = HUDView.WorldRect(o);
                // Rectangles count as overlapping only when they share more than one unit on both
                // axes: with the arrow's right edge at 140, a button starting at 139 is still
                // clear.
                bool covers = r.XMin < a.XMax - 1 && a.XMin < r.XMax - 1 && r.YMin < a.YMax - 1 && a.YMin < r.YMax - 1;
                Assert.False(covers, $"the arrow for {button} covers the button {other.SceneObject.Name}");
            }

            // Its tip rests on the button's edge and it points at the button's middle.
            float rad = arrow.Transform.LocalRotationZ * MathF.PI / 180f;
            // At rotation 0 this is (0, -1), straight down; at 90 degrees it is (1, 0), to the
            // right.
            var pointing = new System.Numerics.Vector2(MathF.Sin(rad), -MathF.Cos(rad));
            System.Numerics.Vector2 toButton = b.Center - a.Center;
            // A dot product above 0.9 allows about 25 degrees of error.
            Assert.True(System.Numerics.Vector2.Dot(System.Numerics.Vector2.Normalize(toButton), pointing) > 0.9f, $"the arrow for {button} points {pointing}, not at its button");
            // The largest of the four edge distances is the one on the side where the arrow
            // stands. It is 0 when the edges touch and negative when the boxes overlap on both
            // axes.
            float gap = MathF.Max(MathF.Max(b.XMin - a.XMax, a.XMin - b.XMax), MathF.Max(b.YMin - a.YMax, a.YMin - b.YMax));
            Assert.InRange(gap, -1f, 1f);
            Assert.True(a.Center.X >= b.XMin - a.Width && a.Center.X <= b.XMax + a.Width);
        }
        finally
        {
            Screen.SetSize(w0, h0);
        }
    }

    [Fact]
    public void On_the_reference_window_the_tutorials_arrows_stand_above_their_buttons_where_nothing_is_above_them()
    {
        int w0 = Screen.Width, h0 = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            using var rig = new HUDRig();
            rig.Ui.Root.SceneObject.AddComponent<UserInterfaceScaler>();
            rig.Pass(3);
            // One rig serves both buttons, so the second request must move an arrow that is
            // already placed.
            foreach (DUNTutorialButton button in new[] { DUNTutorialButton.RoadButton, DUNTutorialButton.CraneButton })
            {
                rig.Hud.ShowArrowAboveButtonIndex((int)button, 0);
                rig.Pass();
                Assert.Equal(HUDView.ArrowSide.Above, rig.View.ArrowStandsOn);
                Assert.Equal((int)button, rig.View.ArrowTarget);
            }
        }
        finally
        {
            Screen.SetSize(w0, h0);
        }
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        // The walk starts at the parent, so a transform does not count as being under itself.
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }
}
