/*
 * Builds each popup the same way: AccountPopupFrame.Build makes the state, view and window, then
 * the method lays widgets out in window coordinates and assigns those the view must read or change
 * to its properties. Widgets call view methods, and those shown here pass the action on to the
 * state. Text made through the frame carries a key and is refreshed when the popup opens, while
 * labels made directly with PopupKit.Text have no key and stay as they are until the view writes
 * them. Build makes the full set on one state machine, and each popup's method can also be called
 * alone.
 */
using AweberNewsletter;
using DUN.Art.UI;
using Stage.Widgets;

/// <summary>
/// Builds the account and cloud popups under the state machine and the UI root: the account menu, the
/// friend-code popup, login and account creation, the newsletter sign-up and the cloud-save choice.
/// </summary>
public static class AccountPopupsBuilder
{
    /// <summary>
    /// Drops the returned states, since popups can be asked for by state type, as the login view
    /// does for VMPCreatePopupState. Code that must hold the state itself calls the single method,
    /// as CloudSaveQuestion does with its own state machine.
    /// </summary>
    public static void Build(FiniteStateMachine fsm, UIRoot root)
    {
        BuildMenu(fsm, root);
        BuildSocial(fsm, root);
        BuildLogin(fsm, root);
        BuildCreate(fsm, root);
        BuildNewsletter(fsm, root);
        BuildCloudSaveConflict(fsm, root);
    }

    public static VelmoMenuPopupState BuildMenu(FiniteStateMachine fsm, UIRoot root)
    {
        (VelmoMenuPopupState state, VelmoMenuPopupView view, AccountPopupFrame f) =
            AccountPopupFrame.Build<VelmoMenuPopupState, VelmoMenuPopupView>(fsm, root, "VMP_MENU_TITLE", 660, 540);
        // Has no key, so the frame's Refresh never touches it; its text has to come through the
        // view's property.
        view.FriendcodeLabel = PopupKit.Text("friend code", f.Window, 0, 170, UITheme.BodySize, UITheme.TextColor, 580, 44, 3, bold: true);
        // The six buttons form two columns: 280 wide and centred on -150 and 150, they span -290
        // to -10 and 10 to 290, which leaves a gap of 20 inside the 660 window.
        f.Button("you", "VMP_MENU_YOU", "green", -150, 85, 280, view.OnYouClicked);
        f.Button("gifts", "VMP_MENU_GIFTS", "yellow", 150, 85, 280, view.OnGiftsClicked);
        f.Button("friends", "VMP_MENU_FRIENDS", "blue", -150, 5, 280, view.OnFriendsClicked);
        f.Button("newsletter", "VMP_MENU_NEWSLETTER", "blue", 150, 5, 280, view.OnNewsletterClicked);
        f.Button("more games", "VMP_MENU_MOREGAMES", "purple", -150, -75, 280, view.OnMoreGamesClicked);
        f.Button("faq", "VMP_MENU_FAQ", "purple", 150, -75, 280, view.OnFAQClicked);
        // Keyed and also given to the view, so any other text put here is replaced by the key's
        // text when Refresh next runs.
        view.HintLabel = f.Text("hint", "VMP_MENU_HINT", 0, -175, 580, 70, UITheme.SmallSize, UITheme.TextMutedColor);
        return state;
    }

    public static SocialPopupState BuildSocial(FiniteStateMachine fsm, UIRoot root)
    {
        (SocialPopupState state, SocialPopupView view, AccountPopupFrame f) =
            AccountPopupFrame.Build<SocialPopupState, SocialPopupView>(fsm, root, "social_title", 660, 500);
        // Left without a key because SetFriendCode composes it from a localized prefix and the
        // code, when the state is entered and again when a pull brings the code.
        view.FriendcodeLabel = PopupKit.Text("friend code", f.Window, 0, 150, UITheme.BodySize, UITheme.TextColor, 580, 44, 3, bold: true);
        f.Text("explanation", "social_redeem_hint", 0, 80, 580, 70, UITheme.SmallSize, UITheme.TextMutedColor);
        view.RedeemInputbox = f.Input("redeem code", "social_enter_code", -100, 0, 360, limit: 64);
        // Submitting the field and pressing the button share one handler; RedeemCode ignores
        // blanks and any call made while a code is still being redeemed.
        view.RedeemInputbox.Submitted.Add(view.OnRedeemClicked);
        // Kept in the view so that SetRedeemEnabled can switch it off together with the field
        // during a request.
        view.RedeemButton = f.Button("redeem", "social_redeem", "green", 195, 0, 200, view.OnRedeemClicked);
        f.Button("facebook", "social_facebook", "blue", -140, -130, 250, view.OnFacebookClicked);
        f.Button("twitter", "social_twitter", "blue", 140, -130, 250, view.OnTwitterClicked);
        return state;
    }

    public static VMPLoginPopupState BuildLogin(FiniteStateMachine fsm, UIRoot root)
    {
        (VMPLoginPopupState state, VMPLoginPopupView view, AccountPopupFrame f) =
            AccountPopupFrame.Build<VMPLoginPopupState, VMPLoginPopupView>(fsm, root, "VMP_LOGIN_TITLE", 620, 500);
        f.Text("explanation", "VMP_LOGIN_BODY", 0, 150, 540, 60, UITheme.SmallSize, UITheme.TextMutedColor);
        view.PlayerNameInputbox = f.Input("player name", "VMP_PLAYERNAME", 0, 75, 440, limit: 25);
        view.PasswordInputbox = f.Input("password", "VMP_PASSWORD", 0, -5, 440, password: true, limit: 128);
        // Both fields report changes because validity depends on the pair: each change checks name
        // and password together and updates the login button.
        view.PlayerNameInputbox.Changed.Add(view.OnInputChanged);
        view.PasswordInputbox.Changed.Add(view.OnInputChanged);
        // Submitting the password does not pass through the login button's enabled state, so the
        // check in TryLogin is what stops invalid input here.
        view.PasswordInputbox.Submitted.Add(view.OnLoginClicked);
        view.LoginButton = f.Button("login", "VMP_LOGIN", "green", 0, -95, 320, view.OnLoginClicked);
        f.Button("create", "VMP_CREATE_ACCOUNT", "blue", 0, -175, 320, view.OnCreateClicked);
        return state;
    }

    public static VMPCreatePopupState BuildCreate(FiniteStateMachine fsm, UIRoot root)
    {
        (VMPCreatePopupState state, VMPCreatePopupView view, AccountPopupFrame f) =
            AccountPopupFrame.Build<VMPCreatePopupState, VMPCreatePopupView>(fsm, root, "VMP_CREATE_TITLE", 620, 540);
        f.Text("explanation", "VMP_CREATE_BODY", 0, 170, 540, 60, UITheme.SmallSize, UITheme.TextMutedColor);
        view.PlayerNameInputbox = f.Input("player name", "VMP_PLAYERNAME", 0, 95, 440, limit: 25);
        view.PasswordInputbox = f.Input("password", "VMP_PASSWORD", 0, 15, 440, password: true, limit: 128);
        view.PlayerNameInputbox.Changed.Add(view.OnInputChanged);
        view.PasswordInputbox.Changed.Add(view.OnInputChanged);
        SpriteWidget box = PopupKit.Sliced("terms tick box", f.Window, "input_field", -190, -65, 56, 56, 3);
        // The box sprite becomes clickable by getting a Button component of its own; OnTickClicked
        // then flips the accepted flag and shows or hides the tick.
        box.SceneObject.AddComponent<Button>().Clicked.Add(view.OnTickClicked);
        // A child of the box, so 0, 0 is relative to the box and the tick follows if the box is
        // moved.
        view.TOSTick = PopupKit.Sprite("terms tick", box.Transform, "icon_check", 0, 0, 44, 44, 4).SceneObject;
        // Matches the view's flag, which starts as false; Open later sets the tick from that flag
        // again.
        view.TOSTick.SetActive(false);
        f.Text("terms", "VMP_ACCEPT_TOS", 10, -45, 320, 36, UITheme.SmallSize);
        Button terms = PopupKit.Button("terms link", f.Window, "blue", 30, -90, 240, 5, view.OnTOSClicked);
        // Registers the label as f.Button would; without this the link would not get its text from
        // the key.
        f.Keyed(PopupKit.LabelOf(terms)!, "VMP_TOS");
        // The password field has no submit handler here, unlike in the login popup. TryCreate
        // checks only name and password, so acceptance of the terms is enforced through this
        // button's enabled state; another route to OnCreateClicked would need its own check.
        view.CreateButton = f.Button("create", "VMP_CREATE", "green", 0, -185, 320, view.OnCreateClicked);
        return state;
    }

    public static VMPNewsletterPopupState BuildNewsletter(FiniteStateMachine fsm, UIRoot root)
    {
        (VMPNewsletterPopupState state, VMPNewsletterPopupView view, AccountPopupFrame f) =
            AccountPopupFrame.Build<VMPNewsletterPopupState, VMPNewsletterPopupView>(fsm, root, "register_newsletter_title", 620, 500);
        f.Text("explanation", "register_newsletter_body", 0, 145, 540, 80, UITheme.SmallSize, UITheme.TextMutedColor);
        view.NameInputbox = f.Input("name", "register_name", 0, 55, 440, limit: 64);
        view.EmailInputbox = f.Input("email", "register_emailaddress", 0, -25, 440, limit: 254);
        // Only the last field submits the form, through the same handler as the button.
        view.EmailInputbox.Submitted.Add(view.OnSubmitClicked);
        view.SubmitButton = f.Button("submit", "register_submit", "green", 0, -135, 320, view.OnSubmitClicked);
        return state;
    }

    /// <summary>
    /// Runs once per state machine that needs the question. The returned state has no choices until
    /// UpdateInfo gives it the two actions and levels.
    /// </summary>
    public static CloudSaveConflictPopupState BuildCloudSaveConflict(FiniteStateMachine fsm, UIRoot root)
    {
        (CloudSaveConflictPopupState state, CloudSaveConflictPopupView view, AccountPopupFrame f) =
            AccountPopupFrame.Build<CloudSaveConflictPopupState, CloudSaveConflictPopupView>(fsm, root, "conflict_title", 680, 480);
        f.Text("explanation", "conflict_body", 0, 135, 600, 80, UITheme.SmallSize, UITheme.TextMutedColor);
        f.Text("local caption", "conflict_local_game", -160, 60, 280);
        f.Text("cloud caption", "conflict_cloud_game", 160, 60, 280);
        // Both columns use the same key; the position under the local or cloud caption tells them
        // apart.
        f.Text("local level caption", "conflict_level", -160, 15, 280, 34, UITheme.SmallSize, UITheme.TextMutedColor);
        f.Text("cloud level caption", "conflict_level", 160, 15, 280, 34, UITheme.SmallSize, UITheme.TextMutedColor);
        // The numbers have no key because SetLevel writes them, so Refresh leaves them alone.
        view.CurrentLevelLabel = PopupKit.Text("local level", f.Window, -160, -40, 56, UITheme.TextColor, 200, 70, 3, bold: true);
        view.CloudLevelLabel = PopupKit.Text("cloud level", f.Window, 160, -40, 56, UITheme.TextColor, 200, 70, 3, bold: true);
        // Ends in the state's keepLocal action, while the restore button ends in keepCloud;
        // swapping the handlers would keep the wrong game.
        f.Button("continue", "conflict_continue_local", "green", -160, -160, 280, view.OnContinueCurrentPressed);
        f.Button("restore", "conflict_restore_cloud", "blue", 160, -160, 280, view.OnRestoreBackupPressed);
        return state;
    }
}
