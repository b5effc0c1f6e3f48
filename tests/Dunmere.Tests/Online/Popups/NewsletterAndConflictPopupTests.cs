/*
 * Tests two popups through AccountPopupRig: the newsletter sign-up, which sends a form and judges
 * the reply, and the cloud save conflict, which runs one of two callbacks. The newsletter tests
 * talk to a ScriptedServer whose queued replies go to whichever request comes first, so they let
 * the popup's opening traffic settle before scripting or counting. Results are read from the
 * generic popup, whose title and body show as text keys.
 */
using AweberNewsletter;

namespace DunmereTests.Online.Popups;

public class NewsletterAndConflictPopupTests
{
    /// <summary>
    /// The name is checked by being empty and the address by its at sign. A null address gets the
    /// same message as one without the sign.
    /// </summary>
    [Theory]
    [InlineData("", "mia@harbour.example", "register_enter_name")]
    [InlineData("Mia", "mia.harbour.example", "register_enter_emailaddress")]
    [InlineData("Mia", null, "register_enter_emailaddress")]
    public void Input_without_a_name_or_an_at_sign_is_refused_before_any_request(string name, string? address, string body)
    {
        using var server = new ScriptedServer();
        using var rig = new AccountPopupRig(server.Address);
        VMPNewsletterPopupState newsletter = rig.Open<VMPNewsletterPopupState>();
        // Taken after opening, since opening the popup may send requests of its own. Only what
        // Submit adds matters for the comparison at the end.
        int pulls = server.Count;

        newsletter.Submit(name, address);

        Assert.Equal(body, rig.Generic.Body);
        Assert.Equal("oops_something_went_wrong", rig.Generic.Title);
        rig.Web.Settle(5);
        Assert.Equal(pulls, server.Count);
    }

    /// <summary>
    /// Each reply comes with status 200, so the body alone decides. One trailing space is enough to
    /// turn success into the error text.
    /// </summary>
    [Theory]
    [InlineData("SUCCESS", true)]
    [InlineData("SUCCESS ", false)]
    [InlineData("", false)]
    public void Only_the_exact_reply_word_is_a_success(string reply, bool success)
    {
        using var server = new ScriptedServer();
        using var rig = new AccountPopupRig(server.Address);
        VMPNewsletterPopupState newsletter = rig.Open<VMPNewsletterPopupState>();
        // Must come before the reply is queued, or a request made by opening the popup could use
        // it up.
        rig.Web.Settle(5);
        server.Then(200, reply);

        newsletter.Submit("Mia", "@first");
        Assert.True(newsletter.Busy);
        Assert.True(rig.Web.StepUntil(() => !newsletter.Busy));

        Assert.Equal(success ? "thank_you" : "oops_something_went_wrong", rig.Generic.Title);
        Assert.Equal(success ? "register_success_confirmation" : "VMP_ERROR", rig.Generic.Body);
        Assert.Contains("email=%40first", server.Requests[^1].Body, StringComparison.Ordinal);
        Assert.Equal((1, 1), (rig.Web.Bindings.SpinnerShown, rig.Web.Bindings.SpinnerHidden));
    }

    /// <summary>
    /// While Busy is set, a second Submit, ClosePopup and DismissPopup must all be ignored. Only
    /// the end of the request, here a time-out, gives the popup back.
    /// </summary>
    [Fact]
    public void While_sending_nothing_else_goes_and_a_hung_server_frees_the_popup_after_the_time_out()
    {
        using var server = new ScriptedServer();
        using var rig = new AccountPopupRig(server.Address, timeoutSeconds: 1);
        VMPNewsletterPopupState newsletter = rig.Open<VMPNewsletterPopupState>();
        rig.Web.Settle(5);
        int before = server.Count;
        // Three seconds of silence against the rig's time-out of one, so the client gives up
        // before the answer is sent.
        server.Delay = 3;

        newsletter.Submit("Mia", "mia@harbour.example");
        newsletter.Submit("Mia", "mia@harbour.example");
        newsletter.ClosePopup();
        newsletter.DismissPopup();
        rig.Web.Settle(5);
        Assert.IsType<VMPNewsletterPopupState>(rig.Current);
        Assert.False(((VMPNewsletterPopupView)newsletter.View!).SubmitButton!.IsEnabled);

        Assert.True(rig.Web.StepUntil(() => !newsletter.Busy, timeoutSeconds: 60));
        Assert.True(((VMPNewsletterPopupView)newsletter.View!).SubmitButton!.IsEnabled);
        Assert.Equal("VMP_ERROR", rig.Generic.Body);
        rig.Ui.Popups.CloseRecursive(false);
        Assert.IsType<HUDState>(rig.Current);
        // Two submits were made, so a count of 2 would mean the second one got through.
        Assert.True(server.Count - before <= 1);
    }

    /// <summary>
    /// The first round presses a button before UpdateInfo has set any callbacks: the popup still
    /// closes and nothing runs. The second round presses both buttons in a row, and only the first
    /// press may have an effect.
    /// </summary>
    [Fact]
    public void Each_cloud_save_choice_runs_once_and_every_button_closes()
    {
        using var rig = new AccountPopupRig("http://127.0.0.1:9");
        var ran = new List<string>();
        CloudSaveConflictPopupState conflict = rig.Open<CloudSaveConflictPopupState>();
        conflict.OnLocalButtonPressed();
        rig.Settle(20);
        Assert.IsType<HUDState>(rig.Current);
        Assert.Empty(ran);

        conflict = rig.Open<CloudSaveConflictPopupState>();
        // The cloud callback comes before the local one, but the numbers go the other way round:
        // 12 is the current level and 31 the cloud's.
        conflict.UpdateInfo(() => ran.Add("cloud"), () => ran.Add("local"), 12, 31);
        var view = (CloudSaveConflictPopupView)conflict.View!;
        Assert.Equal(("12", "31"), (Plain(view.CurrentLevelLabel!.Text), Plain(view.CloudLevelLabel!.Text)));
        conflict.OnCloudButtonPressed();
        conflict.OnLocalButtonPressed();
        rig.Settle(20);
        Assert.Equal(["cloud"], ran);
        Assert.IsType<HUDState>(rig.Current);
    }

    static string Plain(string text) => text.Replace("[b]", "", StringComparison.Ordinal).Replace("[/b]", "", StringComparison.Ordinal);
}
