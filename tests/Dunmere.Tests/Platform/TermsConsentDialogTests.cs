/*
 * Runs the real terms-consent dialog in an analytics rig and operates it with simulated mouse
 * input. Each test starts the consent routine on a runner, steps a few frames until the dialog is
 * up, finds a button by its label and clicks its centre on screen. The effects are then read from
 * ConsentRequester, the analytics queue and the answer file. The view and the requester are
 * static, so the constructor installs and resets them and Dispose puts them back.
 */
using System.Numerics;
using Device.Consent;
using DunmereTests.Analytics;
using Stage;
using Stage.Widgets;
using Velmora.Consent;

namespace DunmereTests.Platform;

/// <summary>The dialog drawn in the window: a click on accept answers, writes the answer file, and the next start shows nothing.</summary>
public sealed class TermsConsentDialogTests : IDisposable
{
    readonly ITermsConsentView _viewWas = TermsConsentDevice.View;

    public TermsConsentDialogTests()
    {
        TermsConsentDevice.View = new DUN.TermsConsentDialog();
        ConsentRequester.Reset();
    }

    public void Dispose()
    {
        TermsConsentDevice.View = _viewWas;
        ConsentRequester.Reset();
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally, so half their sum is the widget's centre: (0, 0) and (100,
    /// 40) give (50, 20). The camera then turns that world point into the screen position the mouse
    /// needs.
    /// </summary>
    static Vector2 ScreenOf(Widget widget, Camera camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        widget.GetWorldCorners(corners);
        Vector3 screen = camera.WorldToScreenPoint((corners[0] + corners[2]) * 0.5f);
        return new Vector2(screen.X, screen.Y);
    }

    static void Click(AnalyticsRig rig, SceneObject dialog, string buttonText)
    {
        // Single makes the click fail loudly when no button, or more than one, carries the text.
        Button button = dialog.GetComponentsInChildren<Button>().Single(b => b.SceneObject.GetComponentsInChildren<Label>().Any(l => l.Text.Contains(buttonText, StringComparison.Ordinal)));
        Vector2 at = ScreenOf(button.TargetWidget ?? button.SceneObject.GetComponent<Widget>()!, dialog.GetComponent<UIRoot>()!.Camera);
        rig.Run.Backend.Input.MoveMouse(at.X, at.Y).PressMouse();
        // The press needs a frame of its own; with press and release in the same frame the
        // interface could miss the click. The frames after the release let the dialog react.
        rig.Run.Step();
        rig.Run.Backend.Input.ReleaseMouse();
        rig.Run.Step(3);
    }

    [Fact]
    public void Accept_is_the_one_way_on_and_the_terms_button_says_where_the_terms_are()
    {
        using var rig = new AnalyticsRig(consent: null);
        TermsConsentDevice.TermsAddress = "file:///nowhere/terms";
        var runner = Routines.RoutineRunner.CreateRuntime("test");
        try
        {
            runner.StartRoutine(DUN.VelmoraConsentManager.RequestConsentRoutine());
            rig.Run.Step(3);
            SceneObject dialog = DUN.TermsConsentDialog.Shown!;
            string[] buttons = [.. dialog.GetComponentsInChildren<Button>().Select(b => string.Concat(b.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text)))];
            Assert.Equal(2, buttons.Length);
            Assert.DoesNotContain(buttons, b => b.Contains("Decline", StringComparison.Ordinal));
            // The label starts inactive, so an ordinary search would not find it.
            SceneObject where = dialog.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.SceneObject.Name == DUN.TermsConsentDialog.WhereLabelName).SceneObject;
            Assert.False(where.ActiveInHierarchy);

            Click(rig, dialog, "Terms of Service");
            // Asking where the terms are must not count as an answer: the dialog stays the same
            // object and the answer stays null.
            Assert.Same(dialog, DUN.TermsConsentDialog.Shown);
            Assert.True(where.ActiveInHierarchy);
            Assert.Contains("file:///nowhere/terms", where.GetComponent<Label>()!.Text, StringComparison.Ordinal);
            Assert.Null(ConsentRequester.Instance.Answer);
        }
        finally
        {
            // The routine is still waiting for an answer at this point, so the runner has to be
            // released, and the static address restored for later tests.
            runner.Release();
            TermsConsentDevice.TermsAddress = "https://www.dunmere.example/terms";
        }
    }

    [Theory]
    [InlineData("Accept", true)]
    public void A_click_answers_and_the_dialog_goes(string buttonText, bool accepted)
    {
        using var rig = new AnalyticsRig(consent: null);
        var runner = Routines.RoutineRunner.CreateRuntime("test");
        runner.StartRoutine(DUN.VelmoraConsentManager.RequestConsentRoutine());
        rig.Run.Step(3);
        SceneObject dialog = DUN.TermsConsentDialog.Shown!;
        Assert.NotNull(dialog);
        Click(rig, dialog, buttonText);

        Assert.Null(DUN.TermsConsentDialog.Shown);
        // The variable still holds a reference; the scene object converts to false because it has
        // been destroyed.
        Assert.False(dialog);
        Assert.Equal(accepted, ConsentRequester.Instance.Answer);
        // The answer must reach the analytics queue as well as the requester, since the queue
        // keeps its own copy of the consent.
        Assert.Equal(accepted, rig.Queue.TermsConsent);
        Assert.True(File.Exists(Path.Combine(DataFolders.PersistentDataPath, TermsConsentDevice.FileName)));

        // The next start: no dialog after an acceptance, the dialog again after a refusal.
        ConsentRequester.Reset();
        runner.StartRoutine(DUN.VelmoraConsentManager.RequestConsentRoutine());
        rig.Run.Step(3);
        // The reset dropped the answer from memory, so only the file can keep the dialog away. For
        // an acceptance the expected value is false: nothing is shown.
        Assert.Equal(!accepted, DUN.TermsConsentDialog.Shown != null);
        runner.Release();
    }
}
