/*
 * Drives buttons, sliders, toggles and text fields with scripted mouse and keyboard input and
 * checks who receives it. Input is queued on the scene's input source and takes effect in the next
 * Step. Tap and Drag do the stepping themselves, while tests that look at a state halfway, such as
 * a held press, queue and step by hand. Handlers append to local lists or counters, which are then
 * compared with the expected clicks, and a WorldTapProbe counts the touches that the UI leaves to
 * the world.
 */
using System.Numerics;
using Stage.Tests.Text;
using Stage.Widgets;

namespace Stage.Tests.Widgets;

/// <summary>
/// Shares a collection with the other font-using tests so that they do not run side by side:
/// UIInput, Clipboard and Label.DefaultFonts are static.
/// </summary>
[Collection(SharedFonts.Name)]
public class WidgetInputTests
{
    /// <summary>
    /// The button sits on the same object as its box and adds its name to the list on each click,
    /// so a test can check both who was clicked and in what order.
    /// </summary>
    static Button AddButton(UiScene ui, string name, Transform? parent, float x, float y, int w, int h, List<string> clicks)
    {
        SpriteWidget sprite = ui.AddBox(name, parent, x, y, w, h, Color.White);
        Button b = sprite.SceneObject.AddComponent<Button>();
        b.Clicked.Add(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void Overlapping_widgets_the_higher_depth_takes_the_tap_and_panels_order_before_widgets()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        // Low spans x -50 to 50 and high -30 to 70, so x 10 is in both. Low gets the greater depth
        // although it was added first, so winning by creation order would fail the test.
        Button low = AddButton(ui, "low", null, 0, 0, 100, 100, clicks);
        Button high = AddButton(ui, "high", null, 20, 0, 100, 100, clicks);
        low.TargetWidget!.Depth = 5;
        high.TargetWidget!.Depth = 1;
        ui.Step();
        ui.Tap(10, 0);
        Assert.Equal(["low"], clicks);

        // A panel of higher depth is above every widget of a lower panel, whatever their depths.
        Panel top = ui.AddPanel("top", null, depth: 10);
        AddButton(ui, "in top panel", top.Transform, 10, 0, 20, 20, clicks);
        ui.Step();
        ui.Tap(10, 0);
        Assert.Equal(["low", "in top panel"], clicks);

        // Only the part of "high" outside "low" reaches it.
        ui.Tap(65, 0);
        Assert.Equal(["low", "in top panel", "high"], clicks);
    }

    [Fact]
    public void Decoration_lets_taps_through_and_a_button_keeps_them_from_the_world()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        // The probe asks UIInput about each touch in every frame, so its counts show whether a
        // finger was left to the world both when it went down and when it was lifted.
        var world = new SceneObject("island").AddComponent<WorldTapProbe>();
        AddButton(ui, "button", null, 0, 0, 80, 40, clicks);
        // A label-like decoration over the button does not take the tap.
        ui.AddBox("decoration", null, 0, 0, 40, 20, Color.Black).Depth = 10;
        ui.Step();

        ui.Tap(0, 0);
        Assert.Equal(["button"], clicks);
        Assert.Equal(0, world.Presses);

        // The button covers x -40 to 40 and y -20 to 20, so this point is over no widget.
        ui.Tap(150, 100);
        Assert.Single(clicks);
        Assert.Equal(1, world.Presses);
        Assert.Equal(1, world.Releases);

        // A drag that starts on the island stays the island's when it ends over the button, and one
        // that starts on the button never becomes the island's.
        ui.Drag(new Vector2(150, 100), new Vector2(0, 0));
        // The press and the release both count, although the release happens over the button.
        // Where the finger went down decides, not where it is now.
        Assert.Equal(2, world.Presses);
        Assert.Equal(2, world.Releases);
        Assert.Single(clicks);
        ui.Drag(new Vector2(0, 0), new Vector2(150, 100));
        Assert.Equal(2, world.Presses);
        Assert.Equal(2, world.Releases);
    }

    [Fact]
    public void A_pressed_widget_keeps_its_finger_and_a_release_elsewhere_does_not_click()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        Button b = AddButton(ui, "button", null, 0, 0, 80, 40, clicks);
        SpriteWidget track = ui.AddBox("track", null, 0, -100, 200, 20, Color.White);
        SpriteWidget fill = ui.AddBox("fill", track.Transform, 0, 0, 200, 20, Color.White);
        fill.Type = SpriteType.Filled;
        // The slider listens on the track and shows its value through the child's fill amount. The
        // track spans x -100 to 100, which gives the values expected below.
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.Foreground = fill;
        ui.Step();

        Vector2 p = ui.ScreenOf(0, 0);
        ui.Input.MoveMouse(p.X, p.Y).PressMouse();
        ui.Step();
        Assert.Equal(ButtonState.Pressed, b.State);
        // The scripted mouse press arrives as finger 0. It is held by the UI from the press until
        // the release, even while it is away from the button.
        Assert.True(UIInput.IsFingerHeldByUI(0));
        Vector2 away = ui.ScreenOf(150, 120);
        ui.Input.MoveMouse(away.X, away.Y);
        ui.Step();
        ui.Input.ReleaseMouse();
        ui.Step();
        Assert.Empty(clicks);
        Assert.NotEqual(ButtonState.Pressed, b.State);
        Assert.False(UIInput.IsFingerHeldByUI(0));

        // The slider follows the finger past its ends, clamped, until it is lifted.
        ui.Drag(new Vector2(0, -100), new Vector2(300, 50));
        // x 300 is far beyond the track's end at 100, and y 50 is well above it. The value still
        // follows and stops at 1.
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, fill.FillAmount);
        ui.Drag(new Vector2(50, -100), new Vector2(-50, -100));
        // x -50 is 50 units along a 200-unit track, or 0.25. The press at x 50 gave 0.75, so the
        // value comes from where the drag ended.
        Assert.InRange(slider.Value, 0.24f, 0.26f);
    }

    [Fact]
    public void A_passing_widget_offers_the_press_and_lets_it_through_when_nobody_takes_it()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        AddButton(ui, "below", null, 0, 0, 80, 40, clicks);
        SpriteWidget over = ui.AddBox("over", null, 0, 0, 80, 40, Color.White);
        over.Depth = 10;
        // Its greater depth means it is met first, and Pass lets the press go on to the button
        // below if nothing here takes it. Only Pressed has a handler so far, and that does not
        // count as taking the click.
        over.MouseFilter = MouseFilter.Pass;
        EventTrigger trigger = over.SceneObject.AddComponent<EventTrigger>();
        int pressed = 0;
        trigger.Pressed.Add(() => pressed++);
        ui.Step();
        ui.Tap(0, 0);
        Assert.Equal(["below"], clicks);

        // Once the passing widget takes clicks itself, the button below no longer gets them.
        int own = 0;
        trigger.Clicked.Add(() => own++);
        ui.Tap(0, 0);
        Assert.Equal(1, own);
        Assert.Single(clicks);
        // Two taps were made, but only one of them raised Pressed on the trigger.
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Hover_follows_the_mouse_and_Escape_is_back()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        Button b = AddButton(ui, "button", null, 0, 0, 80, 40, clicks);
        int backs = 0;
        BackKeyListener listener = b.SceneObject.AddComponent<BackKeyListener>();
        listener.Pressed.Add(() => backs++);
        Vector2 p = ui.ScreenOf(0, 0);
        ui.Input.MoveMouse(p.X, p.Y);
        ui.Step();
        Assert.Equal(ButtonState.Hover, b.State);
        Assert.True(UIInput.IsPointerOverUI);
        // These are screen pixels, not UI units: the point is near a corner of the screen, at UI
        // (-195, -145), well away from the button.
        ui.Input.MoveMouse(5, 5);
        ui.Step();
        Assert.Equal(ButtonState.Normal, b.State);
        Assert.False(UIInput.IsPointerOverUI);

        ui.Input.PressKey(KeyCode.Escape);
        // The key is held over two frames and must still count as one press.
        ui.Step(2);
        ui.Input.ReleaseKey(KeyCode.Escape);
        ui.Step();
        Assert.Equal(1, backs);

        // A hidden screen does not hear the back key.
        b.SceneObject.SetActive(false);
        ui.Input.PressKey(KeyCode.Escape);
        ui.Step();
        ui.Input.ReleaseKey(KeyCode.Escape);
        ui.Step();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_disabled_button_shows_its_state_does_not_click_and_still_shields_the_world()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var world = new SceneObject("island").AddComponent<WorldTapProbe>();
        Button b = AddButton(ui, "button", null, 0, 0, 80, 40, clicks);
        b.IsEnabled = false;
        ui.Step();
        ui.Tap(0, 0);
        Assert.Empty(clicks);
        // The disabled button still takes the press, so a tap on it does not fall through to
        // whatever lies behind.
        Assert.Equal(0, world.Presses);
        Assert.Equal(ButtonState.Disabled, b.State);
        Assert.Equal(b.DisabledColor, b.TargetWidget!.Color);
    }

    [Fact]
    public void Toggles_flip_and_a_group_keeps_one_on()
    {
        using var ui = new UiScene();
        Toggle MakeToggle(string name, float x)
        {
            SpriteWidget box = ui.AddBox(name, null, x, 0, 30, 30, Color.White);
            SpriteWidget mark = ui.AddBox(name + " mark", box.Transform, 0, 0, 20, 20, Color.Black);
            Toggle t = box.SceneObject.AddComponent<Toggle>();
            t.Checkmark = mark;
            // Sharing the group number is what links the two toggles: turning one on turns the
            // other off.
            t.Group = 1;
            return t;
        }
        Toggle a = MakeToggle("a", -50), b = MakeToggle("b", 50);
        int changes = 0;
        // Only a is watched. It changes once when tapped on and once when b takes over, hence 2 at
        // the end.
        a.Changed.Add(() => changes++);
        ui.Step();
        ui.Tap(-50, 0);
        Assert.True(a.Value);
        Assert.Equal(1f, a.Checkmark!.Alpha);
        Assert.Equal(0f, b.Checkmark!.Alpha);
        ui.Tap(50, 0);
        Assert.True(b.Value);
        Assert.False(a.Value);
        // Tapping the toggle that is already on does not turn it off, so the group is not left
        // empty.
        ui.Tap(50, 0);
        Assert.True(b.Value);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Text_input_takes_typing_editing_keys_paste_and_masks_a_password()
    {
        using var ui = new UiScene();
        Label.DefaultFonts = Stage.Tests.Text.TextFonts.Regular;
        Label label = ui.Add<Label>("field", null, 0, 0, 200, 30);
        label.Overflow = TextOverflow.Wrap;
        TextInput input = label.SceneObject.AddComponent<TextInput>();
        input.DefaultText = "Name";
        input.CharacterLimit = 8;
        var seen = new List<string>();
        input.Changed.Add(() => seen.Add(input.Value));
        ui.Step();
        // No value has been entered yet, so the label shows the default text.
        Assert.Equal("Name", label.Text);

        ui.Tap(0, 0);
        Assert.True(input.IsSelected);
        ui.Input.Type("ab\tc");
        ui.Step();
        // The tab is dropped and the letters around it are kept.
        Assert.Equal("abc", input.Value);
        // The caret stands after the last letter, and blinks.
        TextureWidget caret = label.Transform.GetChild(0).SceneObject.GetComponent<TextureWidget>()!;
        Assert.Equal(label.CaretAt(3).Bottom.X, caret.Transform.LocalPosition.X, 2);
        Assert.True(caret.Transform.LocalPosition.X > label.CaretAt(0).Bottom.X + 10);
        Assert.Equal(1f, caret.Alpha);
        // 20 frames are two thirds of a second at 30 frames a second, long enough for the caret to
        // have blinked off.
        ui.Step(20);
        Assert.Equal(0f, caret.Alpha);
        ui.Input.PressKey(KeyCode.Backspace);
        ui.Step();
        // A second frame with the key still down deletes nothing more.
        ui.Step();
        Assert.Equal("ab", input.Value);
        // Held, the key deletes again only when the system repeats it.
        ui.Input.RepeatKey(KeyCode.Backspace);
        ui.Step();
        Assert.Equal("a", input.Value);
        ui.Input.ReleaseKey(KeyCode.Backspace).Type("b");
        ui.Step();
        Assert.Equal("ab", input.Value);

        Clipboard.Text = "0123456789";
        ui.Input.PressKey(KeyCode.LeftControl).PressKey(KeyCode.V);
        ui.Step();
        ui.Input.ReleaseKey(KeyCode.V).ReleaseKey(KeyCode.LeftControl);
        ui.Step();
        // The limit of 8 leaves room for six characters after "ab", so the paste is cut to
        // "012345". The V pressed with Control does not type a letter.
        Assert.Equal("ab012345", input.Value);
        // One entry for each edit: the whole paste raises a single change, not one per character.
        Assert.Equal(["abc", "ab", "a", "ab", "ab012345"], seen);

        input.IsPassword = true;
        input.Value = "secret";
        // The label is masked as soon as the value is set, without a frame in between. The value
        // itself stays readable, as the last check shows.
        Assert.Equal("******", label.Text);

        // A tap elsewhere lets the keyboard go; typing then changes nothing.
        ui.Tap(150, 120);
        Assert.False(input.IsSelected);
        ui.Input.Type("x");
        ui.Step();
        Assert.Equal("secret", input.Value);
    }

    sealed class RowOwner : Component
    {
        public List<string> Seen { get; } = new();
    }

    [Fact]
    public void A_button_with_a_parameter_runs_only_a_registered_handler()
    {
        using var ui = new UiScene();
        // Handlers are found by the owner's component type and a name. This one records the name
        // of the object it is given, so the test can see what was passed.
        NamedHandlers.Register<RowOwner>("OnRowClicked", (owner, arg) => owner.Seen.Add(arg?.Name ?? "null"));
        RowOwner owner = new SceneObject("owner").AddComponent<RowOwner>();
        var clicks = new List<string>();
        SpriteWidget row = ui.AddBox("row 3", null, 0, 0, 100, 30, Color.White);
        ButtonWithParameter b = row.SceneObject.AddComponent<ButtonWithParameter>();
        b.Target = owner.SceneObject;
        b.Method = "OnRowClicked";
        ui.Step();
        ui.Tap(0, 0);
        // No parameter was set on the button, and the handler received the button's own object.
        Assert.Equal(["row 3"], owner.Seen);

        // StageObject does have a Destroy method, but nothing is registered here under that name.
        // The tap therefore runs nothing and logs no error.
        b.Method = "Destroy";
        ui.Tap(0, 0);
        Assert.Single(owner.Seen);
        Assert.Empty(ui.Test.Errors);
    }
}
