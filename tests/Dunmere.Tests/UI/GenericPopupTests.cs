/*
 * Opens the generic popup with different texts, pictures and dismiss settings and checks what its
 * view shows, how it closes and which action runs. Open gives every popup actions that write their
 * names into _ran, so a test can read back what ran, how often and in what order. Closing and its
 * actions need frames, so tests step the rig after a click before they look at the final state.
 */
using Stage;

namespace DunmereTests.UI;

public sealed class GenericPopupTests : IDisposable
{
    readonly PopupRig _rig = new();
    readonly List<string> _ran = [];

    public void Dispose() => _rig.Dispose();

    GenericPopupView View => (GenericPopupView)_rig.Generic.View!;

    void Open(string? sprite, string? title, string? green, string? red, bool dismissable) =>
        _rig.Popups.ShowOrUpdateGenericPopup(sprite, title, "body", green, red,
            () => _ran.Add("green"), () => _ran.Add("red"), () => _ran.Add("close"), dismissable);

    /// <summary>
    /// A missing component counts as hidden, and so does one whose parent is switched off.
    /// </summary>
    static bool Shown(Component? c) => c != null && c.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Null and the empty string must act alike, so both appear for the title and for each button.
    /// The last row leaves the popup with only its body.
    /// </summary>
    [Theory]
    [InlineData("Title", "OK", "Cancel", true)]
    [InlineData("Title", "OK", null, false)]
    [InlineData("", "OK", "", true)]
    [InlineData(null, null, "Cancel", false)]
    [InlineData("Title", "", null, true)]
    [InlineData(null, null, null, false)]
    public void Empty_texts_hide_the_title_and_buttons_and_only_a_dismissable_popup_shows_its_close_button(string? title, string? green, string? red, bool dismissable)
    {
        Open(null, title, green, red, dismissable);
        Assert.Equal(!string.IsNullOrEmpty(title), View.TitleObject!.ActiveInHierarchy);
        Assert.Equal(!string.IsNullOrEmpty(green), Shown(View.GreenButton));
        Assert.Equal(!string.IsNullOrEmpty(red), Shown(View.RedButton));
        Assert.Equal(dismissable, Shown(View.CloseButton));
        // Without a picture the body is centred; a popup opened with one has it pivoted left, as
        // the refill test checks.
        Assert.Equal(Stage.Widgets.Pivot.Center, View.BodyLabel!.Pivot);
        Assert.False(Shown(View.AtlasSprite));
        Assert.False(Shown(View.FrontIconSprite));
        // With both buttons up they must not sit on top of each other.
        if (!string.IsNullOrEmpty(green) && !string.IsNullOrEmpty(red))
            Assert.NotEqual(View.GreenButton!.Transform.LocalPosition.X, View.RedButton!.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_dismissable_popup_closes_on_its_close_button_the_overlay_and_escape_and_runs_the_close_action_each_time()
    {
        // The popup is opened afresh for each way, and the name is passed to the assertion so that
        // a failure tells which way did not close it.
        var ways = new (string Name, Action Close)[]
        {
            ("close button", () => View.CloseButton!.Click()),
            ("overlay", View.OnBlackOverlayClicked),
            ("escape", _rig.Escape),
        };
        foreach ((string name, Action close) in ways)
        {
            Open(null, "Title", "OK", null, true);
            close();
            _rig.Step(10);
            Assert.True(ReferenceEquals(_rig.Ui.Hud, _rig.Fsm.CurrentState), name);
        }
        // One entry for each way: none of them may skip the close action or run it twice.
        Assert.Equal(["close", "close", "close"], _ran);
    }

    [Fact]
    public void A_popup_that_is_not_dismissable_ignores_the_overlay_and_escape_and_its_green_button_acts_once()
    {
        Open(null, "Title", "OK", null, false);
        View.OnBlackOverlayClicked();
        _rig.Escape();
        _rig.Step(10);
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);

        // Only the first click counts. The second green click and the red one come before the
        // popup has closed and must be ignored, and even the first action waits: _ran is still
        // empty until frames are stepped, then holds a single "green".
        View.GreenButton!.Click();
        View.GreenButton.Click();
        View.RedButton!.Click();
        Assert.Empty(_ran);
        _rig.Step(10);
        Assert.Equal(["green"], _ran);
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);
    }

    [Fact]
    public void Refilling_an_open_popup_replaces_its_content_and_actions_without_closing_it()
    {
        Open(null, "First", "OK", "Cancel", true);
        Open("icon", "Second", "Yes", null, false);
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);
        // The second call reuses the open popup, so the count stays at one instead of stacking
        // another on top.
        Assert.Equal(1, GUIView.PopupCount);
        Assert.Equal(("Second", "Yes", (string?)null, false), (_rig.Generic.Title, _rig.Generic.GreenButtonText, _rig.Generic.RedButtonText, _rig.Generic.Dismissable));
        // The red button of the first content must go, because the second passes null for it.
        Assert.False(Shown(View.RedButton));
        Assert.True(Shown(View.AtlasSprite));
        Assert.Equal(Stage.Widgets.Pivot.Left, View.BodyLabel!.Pivot);
    }

    [Fact]
    public void A_sprite_object_is_fitted_into_the_picture_rectangle_and_an_unknown_sprite_name_is_reported()
    {
        // The texture is twice as wide as high. Fitted, it becomes 220 by 110, half the size on
        // both sides, so the proportions are kept.
        var texture = new Texture2D(440, 220, default, "wide");
        _rig.Popups.ShowOrUpdateGenericPopup(Sprite.FromTexture(texture), "Title", "body", "OK", null, null, null, null, true);
        Assert.True(Shown(View.FrontIconSprite));
        Assert.Equal((220, 110), (View.FrontIconSprite!.Width, View.FrontIconSprite.Height));

        // Sent to the popup that is still open, so the fitted picture from before must disappear
        // too. The failed lookup is logged as an error and the popup still shows, with its body
        // pivoted left though no picture is visible.
        Open("no_such_sprite", "Title", "OK", null, true);
        Assert.Contains("Could not find a sprite with key \"no_such_sprite\"", _rig.Log.Of(LogType.Error));
        Assert.False(Shown(View.AtlasSprite));
        Assert.False(Shown(View.FrontIconSprite));
        Assert.Equal(Stage.Widgets.Pivot.Left, View.BodyLabel!.Pivot);
    }
}
