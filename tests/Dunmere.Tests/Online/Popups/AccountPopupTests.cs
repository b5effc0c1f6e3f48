/*
 * Plays through the account popups (login, create, menu and the generic message popup) as a player
 * would, with a real game server in the same process. Each test opens a popup through
 * AccountPopupRig, types into the view's fields or calls its click handlers, then either settles
 * the rig for popup changes or steps it until the server's answer brings up the generic popup. A
 * popup has to be closed before the next scenario opens its own. Texts are compared as
 * localization keys, except where a test loads a table, which it must reset.
 */
using Stage.Widgets;

namespace DunmereTests.Online.Popups;

public sealed class AccountPopupTests : IDisposable
{
    readonly InProcessGameServer _server = new();
    readonly AccountPopupRig _rig;

    /// <summary>
    /// The accounts service sits beside the web service on the same server: the "/web" ending is
    /// cut off by its length and "/accounts" put in its place.
    /// </summary>
    public AccountPopupTests() =>
        _rig = new AccountPopupRig(_server.WebServiceAddress, _server.WebServiceAddress[..^"/web".Length] + "/accounts");

    public void Dispose()
    {
        // The rig goes first, so that nothing on the client side outlives the server it talks to.
        _rig.Dispose();
        _server.Dispose();
    }

    // Setting the value runs the field's change handlers, as typing does.
    static void Type(TextInput input, string text) => input.Value = text;

    /// <summary>
    /// Opens the create popup filled in. A click flips the tick, so it is clicked only when its
    /// state differs from the one wanted.
    /// </summary>
    VMPCreatePopupView OpenCreate(string name, string password, bool tick)
    {
        VMPCreatePopupState create = _rig.Open<VMPCreatePopupState>();
        var view = (VMPCreatePopupView)create.View!;
        Type(view.PlayerNameInputbox!, name);
        Type(view.PasswordInputbox!, password);
        if (tick != view.TOSAccepted)
            view.OnTickClicked();
        return view;
    }

    [Fact]
    public void The_login_button_waits_for_valid_input_and_create_opens_ahead_of_the_queue()
    {
        VMPLoginPopupState login = _rig.Open<VMPLoginPopupState>();
        var view = (VMPLoginPopupView)login.View!;
        Assert.False(view.LoginButton!.IsEnabled);
        Type(view.PasswordInputbox!, "secret");
        // Two letters are too short for a player name: with a good password "Mi" keeps the button
        // off, and "Mia" turns it on.
        Type(view.PlayerNameInputbox!, "Mi");
        Assert.False(view.LoginButton.IsEnabled);
        // Called directly, past the disabled button, to show that TryLogin checks the input itself
        // and stays in the popup.
        login.TryLogin("Mi", "secret");
        Assert.IsType<VMPLoginPopupState>(_rig.Current);
        Type(view.PlayerNameInputbox!, "Mia");
        Assert.True(view.LoginButton.IsEnabled);

        // The social popup is queued first, yet create opens before it and the social popup is
        // still waiting afterwards.
        _rig.Ui.Popups.RequestPopup<SocialPopupState>();
        view.OnCreateClicked();
        _rig.Settle();
        Assert.IsType<VMPCreatePopupState>(_rig.Current);
        Assert.Equal(typeof(SocialPopupState), Assert.Single(_rig.Ui.Popups.Queue).StateType);
    }

    [Fact]
    public void Creating_needs_the_terms_then_makes_the_account_and_a_taken_name_says_so()
    {
        VMPCreatePopupView view = OpenCreate("Harbour Mia", "secret", tick: false);
        // Name and password are valid here, so the missing tick alone keeps the button off.
        Assert.False(view.CreateButton!.IsEnabled);
        view.OnTickClicked();
        Assert.True(view.CreateButton.IsEnabled && view.TOSTick!.ActiveSelf);
        view.OnTOSClicked();
        Assert.Equal([Device.Consent.TermsConsentDevice.TermsAddress], _rig.Links.Opened);

        view.OnCreateClicked();
        // The button goes off at the click, before any answer has come, so it cannot start a
        // second creation meanwhile.
        Assert.False(view.CreateButton.IsEnabled);
        Assert.True(_rig.Web.StepUntil(() => _rig.Current is GenericPopupState));
        Assert.Equal(("VMP_CREATE_TITLE", "login_user_success"), (_rig.Generic.Title, _rig.Generic.Body));
        Assert.True(_rig.Velmo.IsLogedInAndLinked());
        Assert.Equal("Harbour Mia", _rig.Velmo.GetPlayerName());
        _rig.Ui.Popups.CloseRecursive(false);

        // Clears the install from the first account, so that the second attempt is judged on its
        // name. "harbour MIA" differs from the taken name only in case and still counts as a
        // duplicate.
        _rig.Controller.ClearInstall();
        view = OpenCreate("harbour MIA", "secret", tick: true);
        view.OnCreateClicked();
        Assert.True(_rig.Web.StepUntil(() => _rig.Current is GenericPopupState));
        Assert.Equal("VMP_DUPLICATE_USER", _rig.Generic.Body);
    }

    [Fact]
    public void The_menu_leads_to_login_or_to_the_logged_in_player_and_a_wrong_password_is_told()
    {
        _rig.Service.UserKey = "";
        VelmoMenuPopupState menu = _rig.Open<VelmoMenuPopupState>();
        Assert.True(menu.PullHandlerRegistered);
        menu.OpenYouPopup();
        _rig.Settle();
        VMPLoginPopupState login = Assert.IsType<VMPLoginPopupState>(_rig.Current);
        // The handler belongs to the open menu, so leaving for the login popup must take it off
        // again.
        Assert.False(menu.PullHandlerRegistered);

        // An unknown name and, further down, a wrong password give the same text, so the popup
        // does not tell which of the two was wrong.
        login.TryLogin("Nobody", "secret");
        Assert.True(_rig.Web.StepUntil(() => _rig.Current is GenericPopupState));
        Assert.Equal(("VMP_LOGIN_TITLE", "VMP_INVALID_USERNAME_OR_PASSWORD"), (_rig.Generic.Title, _rig.Generic.Body));
        _rig.Ui.Popups.CloseRecursive(false);

        OpenCreate("Mia Harbour", "secret", tick: true).OnCreateClicked();
        Assert.True(_rig.Web.StepUntil(() => _rig.Current is GenericPopupState));
        _rig.Ui.Popups.CloseRecursive(false);
        // Logging out leaves the account on the server, which lets the next two logins try it with
        // a wrong and then the right password.
        _rig.Velmo.LogoutVelmoPlayer();
        login = _rig.Open<VMPLoginPopupState>();
        login.TryLogin("Mia Harbour", "wrong!");
        Assert.True(_rig.Web.StepUntil(() => _rig.Current is GenericPopupState));
        Assert.Equal("VMP_INVALID_USERNAME_OR_PASSWORD", _rig.Generic.Body);
        _rig.Ui.Popups.CloseRecursive(false);
        login = _rig.Open<VMPLoginPopupState>();
        login.TryLogin("Mia Harbour", "secret");
        Assert.True(_rig.Web.StepUntil(() => _rig.Current is GenericPopupState));
        Assert.Equal(("VMP_LOGIN_TITLE", "login_user_success"), (_rig.Generic.Title, _rig.Generic.Body));
        _rig.Ui.Popups.CloseRecursive(false);

        _rig.Service.UserKey = "ABCD2345";
        // The table gives this key a text with a {0} for the friend code. It is static, so the
        // finally block resets it, and the later assertions read plain keys again.
        Localization.UseTable(new Dictionary<string, string> { ["loading_screen.social_your_friendcode"] = "Your friend code: {0}" });
        try
        {
            menu = _rig.Open<VelmoMenuPopupState>();
            Assert.Equal("[b]Your friend code: ABCD2345[/b]", ((VelmoMenuPopupView)menu.View!).FriendcodeLabel!.Text);
        }
        finally
        {
            Localization.Reset();
        }
        // The same menu entry that led to the login popup now shows the player, because one is
        // logged in.
        menu.OpenYouPopup();
        _rig.Settle();
        Assert.Equal(("VelmoraIcon", "VMP_MENU_YOU", "settings_velmo: Mia Harbour"), (_rig.Generic.SpriteName, _rig.Generic.Title, _rig.Generic.Body));
        _rig.Generic.RedButton();
        _rig.Settle();
        Assert.False(_rig.Velmo.IsLogedInAndLinked());
        // The red button logs the player out but keeps the link between this install and the name,
        // so the two checks differ.
        Assert.True(_rig.Controller.IsLinkedToPlayerName);
    }

    [Fact]
    public void The_menus_hint_asks_for_a_player_name_only_while_there_is_none_logged_in()
    {
        Localization.UseTable(new Dictionary<string, string>
        {
            ["VMP_MENU_HINT"] = "With a player name your city appears on the leaderboards.",
            ["VMP_MENU_HINT_LOGGED_IN"] = "Your city appears on the leaderboards as {0}.",
        });
        try
        {
            // Each call opens the menu anew, so the hint reflects the login state of that moment.
            // The menu has to be closed and settled before the next call.
            string Hint() => ((VelmoMenuPopupView)_rig.Open<VelmoMenuPopupState>().View!).HintLabel!.Text;
            Assert.Equal("With a player name your city appears on the leaderboards.", Hint());
            _rig.Ui.Popups.CloseRecursive(false);
            _rig.Settle();

            OpenCreate("Mia Harbour", "secret", tick: true).OnCreateClicked();
            Assert.True(_rig.Web.StepUntil(() => _rig.Current is GenericPopupState));
            _rig.Ui.Popups.CloseRecursive(false);
            _rig.Settle();
            Assert.Equal("Your city appears on the leaderboards as Mia Harbour.", Hint());
            _rig.Ui.Popups.CloseRecursive(false);
            _rig.Settle();

            // The install is still linked to the name after a logout, so the hint must go by being
            // logged in, not by the link.
            _rig.Velmo.LogoutVelmoPlayer();
            Assert.Equal("With a player name your city appears on the leaderboards.", Hint());
        }
        finally
        {
            Localization.Reset();
        }
    }

    [Fact]
    public void The_menu_subscribes_once_and_its_entries_go_where_they_should()
    {
        // Without a friend code.
        _rig.Service.UserKey = "";
        VelmoMenuPopupState menu = _rig.Open<VelmoMenuPopupState>();
        // The friends entry only shows a notice. Its green button leads back to the menu, which
        // must have registered its pull handler again on the way in.
        menu.OpenFriendsPopup();
        Assert.Equal(("reward_speedups", "VMP_MENU_FRIENDS", "velmo.coming"), (_rig.Generic.SpriteName, _rig.Generic.Title, _rig.Generic.Body));
        _rig.Generic.GreenButton();
        _rig.Settle();
        Assert.IsType<VelmoMenuPopupState>(_rig.Current);
        Assert.True(menu.PullHandlerRegistered);

        // The FAQ opens a link and leaves the menu current, so the newsletter can be opened from
        // the same menu without going back to it.
        menu.ShowFAQ();
        Assert.Equal([menu.FaqUrl], _rig.Links.Opened);
        menu.OpenNewsletterPopup();
        _rig.Settle();
        Assert.IsType<AweberNewsletter.VMPNewsletterPopupState>(_rig.Current);
        _rig.Ui.Popups.CloseRecursive(false);

        _rig.Open<VelmoMenuPopupState>().OpenGiftsPopup();
        _rig.Settle();
        Assert.IsType<SocialPopupState>(_rig.Current);
        Assert.Empty(_rig.Web.Errors);
    }
}
