/*
 * Tests the social popup: redeeming a code, showing the player's friend code and opening the
 * social links. RedeemCode sends the trimmed code and reads the reply as a known refusal word, a
 * list of currencies, or neither; the first two close the popup with a message, the last leaves it
 * open. The friend code comes from the service's UserKey, and when that is missing the popup pulls
 * it from the server. Tests about redeeming against a ScriptedServer therefore set UserKey first,
 * so that a pull does not take a scripted reply.
 */
using VARNEEngine;

namespace DunmereTests.Online.Popups;

public class SocialPopupTests
{
    /// <summary>
    /// These refusals arrive with status 200, so the word in the body picks the text. No currency
    /// may be added along the way.
    /// </summary>
    [Theory]
    [InlineData("FRIENDCODE_ALREADY_USED", "social_code_already_used_friendcode")]
    [InlineData("FRIENDCODE_LIMIT_REACHED", "social_code_maximum_reached")]
    [InlineData("GIFTCODE_ALREADY_USED", "social_code_already_used_giftcode")]
    [InlineData("GIFTCODE_EXPIRED", "social_code_expired")]
    [InlineData("UNKNOWN_CODE", "social_code_unknown")]
    public void Each_reply_word_closes_with_its_text(string reply, string key)
    {
        using var server = new ScriptedServer().Then(200, reply);
        using var rig = new AccountPopupRig(server.Address);
        // With a code already known the popup has no need to pull, so the redeem request is
        // Requests[0] and receives the queued reply.
        rig.Service.UserKey = "ABCD2345";
        SocialPopupState social = rig.Open<SocialPopupState>();

        social.RedeemCode("  SPRING ");
        Assert.True(rig.Web.StepUntil(() => rig.Current is GenericPopupState));
        Assert.Equal(key, rig.Generic.Body);
        // The form is parsed instead of searched, which shows that the spaces around "  SPRING "
        // were removed before sending.
        Assert.Equal("SPRING", Core.LoopbackHttpServer.ParseForm(server.Requests[0].Body).Single(f => f.Key == "code").Value);
        Assert.True(rig.GameState.Balance.IsEmpty());
    }

    /// <summary>
    /// The replies are used up in order: "B6", the lower-case word, then "C500,G10", which gives
    /// 500 Cash and 10 Gold. The balance is checked at the end, so anything granted by the first
    /// two would show up in the totals.
    /// </summary>
    [Fact]
    public void Currencies_are_granted_once_while_cranes_lower_case_words_and_blanks_give_nothing()
    {
        using var server = new ScriptedServer().Then(200, "B6").Then(200, "unknown_code").Then(200, "C500,G10");
        using var rig = new AccountPopupRig(server.Address);
        rig.Service.UserKey = "ABCD2345";
        SocialPopupState social = rig.Open<SocialPopupState>();
        var view = (SocialPopupView)social.View!;
        Assert.Equal("social_your_friendcode ABCD2345", view.FriendcodeLabel!.Text.Replace("[b]", "").Replace("[/b]", ""));

        // A code of nothing but spaces must not reach the server. If it did, it would also take
        // the first queued reply and shift the ones below.
        social.RedeemCode("   ");
        rig.Web.Settle(5);
        Assert.Equal(0, server.Count);

        // Both replies hold no currency the popup can grant. It logs the raw reply, stays open and
        // enables the button again, which lets the next round start from the same state. The
        // refusal words match in upper case only, so "unknown_code" ends here and not in the
        // unknown-code message.
        foreach (string reply in new[] { "B6", "unknown_code" })
        {
            social.RedeemCode("CODE");
            Assert.False(view.RedeemButton!.IsEnabled);
            Assert.True(rig.Web.StepUntil(() => !social.IsRedeeming));
            Assert.Contains(rig.Web.Errors, e => e == "Result did not have currencies: '" + reply + "'");
            Assert.IsType<SocialPopupState>(rig.Current);
            Assert.True(view.RedeemButton.IsEnabled);
        }

        social.RedeemCode("CODE");
        Assert.True(rig.Web.StepUntil(() => rig.Current is GenericPopupState));
        Assert.Equal(500m, rig.GameState.Balance.GetValue("Cash"));
        Assert.Equal(10m, rig.GameState.Balance.GetValue("Gold"));
        Assert.Contains("giftcode_redeemed", rig.Web.Events);
        Assert.Equal("icon_gift", rig.Generic.SpriteName);
    }

    [Fact]
    public void Without_a_friend_code_and_without_the_server_both_popups_say_there_is_no_connection_instead_of_loading()
    {
        using var rig = new AccountPopupRig("http://127.0.0.1:9");
        SocialPopupState social = rig.Open<SocialPopupState>();
        var view = (SocialPopupView)social.View!;

        // The label's text is passed as the failure message, so a time-out shows what the label
        // said instead.
        Assert.True(rig.Web.StepUntil(() => view.FriendcodeLabel!.Text.Contains("no_internet_connection", StringComparison.Ordinal)), view.FriendcodeLabel!.Text);
        Assert.True(rig.Service.IsUnreachable);
        social.ClosePopup(null, false, true);
        // Gives this one key a real text with a {0} place, to show that the menu puts the
        // no-connection note where the code would go. Keys missing from the table still show as
        // themselves, as "no_internet_connection" does.
        Localization.UseTable(new Dictionary<string, string> { ["loading_screen.social_your_friendcode"] = "Your friend code: {0}" });
        try
        {
            VelmoMenuPopupState menu = rig.Open<VelmoMenuPopupState>();
            Assert.Equal("[b]Your friend code: no_internet_connection[/b]", ((VelmoMenuPopupView)menu.View!).FriendcodeLabel!.Text);
        }
        finally
        {
            // The table is static, so it is reset even when an assert fails; otherwise later tests
            // would no longer see plain keys.
            Localization.Reset();
        }
    }

    /// <summary>
    /// Holding the server's gate shut makes the loading text certain to be seen. Once the gate
    /// opens, the pull's reply must replace that text without the popup being opened again.
    /// </summary>
    [Fact]
    public void Without_a_friend_code_the_popup_forces_a_pull_and_shows_the_code_when_it_comes()
    {
        using var server = new ScriptedServer();
        // The reply is held until the popup has been seen waiting for it, however fast it would come.
        server.Open.Reset();
        using var rig = new AccountPopupRig(server.Address);
        SocialPopupState social = rig.Open<SocialPopupState>();
        var view = (SocialPopupView)social.View!;

        Assert.Equal("social_your_friendcode social_loading", view.FriendcodeLabel!.Text.Replace("[b]", "").Replace("[/b]", ""));
        server.Open.Set();
        // The scripted server's pull gives the code "KEY".
        Assert.True(rig.Web.StepUntil(() => view.FriendcodeLabel.Text.Contains("KEY", StringComparison.Ordinal)));
        Assert.True(server.Count >= 1);

        social.OpenFacebook();
        social.OpenTwitter();
        Assert.Equal([DUN.OnlineSettings.Get(DUN.OnlineSettings.FacebookUrlKey), DUN.OnlineSettings.Get(DUN.OnlineSettings.TwitterUrlKey)], rig.Links.Opened);
    }

    /// <summary>
    /// Uses a port with no listener, so the request fails in transfer rather than with a reply. The
    /// player sees a general text while the details go to the log.
    /// </summary>
    [Fact]
    public void A_failed_transfer_closes_with_the_error_text()
    {
        using var rig = new AccountPopupRig("http://127.0.0.1:" + Core.LoopbackHttpServer.FreePort());
        SocialPopupState social = rig.Open<SocialPopupState>();
        social.RedeemCode("CODE");
        Assert.True(rig.Web.StepUntil(() => rig.Current is GenericPopupState));
        Assert.Equal("social_code_error", rig.Generic.Body);
        Assert.Contains(rig.Web.Errors, e => e.StartsWith("Redeem code error: ", StringComparison.Ordinal));
        // The comparer calls two balances equal only when both are empty, so this asserts that
        // nothing was granted.
        Assert.Equal(new Currencies(), rig.GameState.Balance, EqualityComparer<Currencies>.Create((a, b) => a!.IsEmpty() && b!.IsEmpty()));
    }
}
