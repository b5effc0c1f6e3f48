/*
 * The tests cover rows and icons of the UI's popups: the countdown row for builds and demolitions,
 * the level-up icon, the info lines and the buttons that call a named handler. Helpers wire up the
 * widgets by hand. ClockFixture supplies the time: StartClock must run before a finish time is
 * built, Wall moves the time that the countdown reads, and Step runs the frames in which the label
 * is refreshed.
 */
using System.Numerics;
using DUN;
using DunmereTests.Core.Scheduling;
using Stage;
using Stage.Widgets;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.UI.Widgets;

public sealed class ItemRowTests : IDisposable
{
    readonly ClockFixture _clock = new();

    public void Dispose() => _clock.Dispose();

    /// <summary>
    /// Builds a row with its widget fields filled in, and hands out the two parts that tests
    /// inspect most.
    /// </summary>
    BuildDemolishItem Row(out Label time, out SpriteWidget cancel)
    {
        var o = new SceneObject("row");
        BuildDemolishItem row = o.AddComponent<BuildDemolishItem>();
        row.mainWidget = o.AddComponent<EmptyWidget>();
        row.frontSprite = new SceneObject("front", o.Transform).AddComponent<EngineSpriteWidget>();
        row.backSprite = new SceneObject("back", o.Transform).AddComponent<EngineSpriteWidget>();
        row.title = new SceneObject("title", o.Transform).AddComponent<Label>();
        time = new SceneObject("time", o.Transform).AddComponent<Label>();
        row.timeleft = time;
        cancel = new SceneObject("cancel", o.Transform).AddComponent<SpriteWidget>();
        row.cancelButton = cancel;
        return row;
    }

    DUNBuilderManager.BuildInfo Build(double secondsLeft)
    {
        var template = new SceneObject("house_template");
        template.AddComponent<DUNBuilding>().stringReference = "house_small";
        // The finish time is absolute, so it is only right if the clock has been started before
        // this call; a negative argument gives a build that is already over.
        return new DUNBuilderManager.BuildInfo { template = template, finishTime = Timing.time + secondsLeft };
    }

    /// <summary>
    /// Seconds are cut, not rounded: 59.9 shows 0:59. 3725.2 is one hour, two minutes and five
    /// seconds. A rest of half a microsecond already counts as done and leaves the label empty, as
    /// a time in the past does.
    /// </summary>
    [Theory]
    [InlineData(59.9, "0:59")]
    [InlineData(3725.2, "1:02:05")]
    [InlineData(0.0000005, "")]
    [InlineData(-3, "")]
    public void A_crane_row_counts_down_in_whole_seconds_and_shows_nothing_when_done(double left, string shown)
    {
        _clock.StartClock();
        BuildDemolishItem row = Row(out Label time, out SpriteWidget cancel);
        row.SetInfo(Build(left), new Vector2(100, 100), 10);
        Assert.Equal(shown, time.Text);
        Assert.False(cancel.SceneObject.ActiveSelf);
        // The row stacks its parts from the depth it is given, one step each, so five depths are
        // taken from 10 up.
        Assert.Equal((10, 11, 12, 13, 14), (row.mainWidget!.Depth, row.backSprite!.Depth, row.frontSprite!.Depth, time.Depth, cancel.Depth));
        // The name of an unfinished build begins with the seconds left plus 10000000, so 3725.2
        // gives "10003725". The fixed eight digits make names sort as text in the order of the
        // time left.
        Assert.StartsWith(left > 0 ? (10000000 + left).ToString("F3", System.Globalization.CultureInfo.InvariantCulture)[..8] : "", row.SceneObject.Name);
        Assert.EndsWith(":BuildDemolishItem:house_template", row.SceneObject.Name);
    }

    [Fact]
    public void The_countdown_updates_every_second_while_the_row_is_enabled_the_first_time_one_second_after()
    {
        _clock.StartClock();
        BuildDemolishItem row = Row(out Label time, out _);
        _clock.Step();
        row.SetInfo(Build(30), new Vector2(100, 100), 0);
        // SetInfo fills the label at once, without waiting for the first tick.
        Assert.Equal("0:30", time.Text);
        _clock.Wall.Advance(TimeSpan.FromSeconds(5));
        // The host's frames are a thirtieth of a second: the label waits for the second to pass.
        _clock.Step(25);
        Assert.Equal("0:30", time.Text);
        // That makes 35 frames, or about 1.17 seconds, so one tick has passed. The label drops by
        // the 5 seconds the wall clock moved; the frames only decide when it is refreshed.
        _clock.Step(10);
        Assert.Equal("0:25", time.Text);
        row.Enabled = false;
        _clock.Wall.Advance(TimeSpan.FromSeconds(5));
        // Forty frames are more than a second, so a tick that was still running would have shown
        // 0:20.
        _clock.Step(40);
        Assert.Equal("0:25", time.Text);
    }

    /// <summary>
    /// Only records what it is asked to remove, so whatever changes in the row after a cancel is
    /// the row's own doing.
    /// </summary>
    sealed class QueueView : IBulldozerQueueView
    {
        public List<Building?> Removed { get; } = new();

        public void RemoveQueuedBuilding(Building? building) => Removed.Add(building);
    }

    [Fact]
    public void Cancelling_a_bulldozer_row_asks_the_popup_and_the_row_then_counts_nothing()
    {
        _clock.StartClock();
        BuildDemolishItem row = Row(out Label time, out SpriteWidget cancel);
        DUNBuilding house = new SceneObject("house").AddComponent<DUNBuilding>();
        house.state = DUNEnums.BuildingState.Demolishing;
        var view = new QueueView();
        // The view has to be set before the click, because the cancel is passed on to it.
        row.SetPopupView(view);
        row.SetBuilding(house, new Vector2(100, 100), 0);
        Assert.True(cancel.SceneObject.ActiveSelf);
        row.OnCancelClicked();
        // Single also fails if the removal was asked for twice.
        Assert.Same(house, view.Removed.Single());
        Assert.Equal(0, row.FinishTime());
        // Called directly instead of waiting for a tick; a finish time of 0 lies in the past and
        // clears the text.
        row.UpdateTimeleft();
        Assert.Equal("", time.Text);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void A_level_up_icon_is_marked_for_a_building_new_at_that_level(int level, bool marked)
    {
        var o = new SceneObject("icon");
        LevelUpBuilding icon = o.AddComponent<LevelUpBuilding>();
        icon.frontSprite = new SceneObject("front", o.Transform).AddComponent<EngineSpriteWidget>();
        icon.backgroundSprite = new SceneObject("bg", o.Transform).AddComponent<SpriteWidget>();
        icon.marker = new SceneObject("marker", o.Transform).AddComponent<SpriteWidget>();
        DUNBuilding b = new SceneObject("bakery").AddComponent<DUNBuilding>();
        // The level must be in the list: 6 is not marked although it lies between 5 and 9.
        b.unlockLevels = [5, 9];
        icon.SetBuilding(level, b, new Vector2(120, 120), 3);
        Assert.Equal(marked, icon.marker.Enabled);
        // An unmarked icon has its sprite name emptied as well as its marker disabled.
        Assert.Equal(marked ? "exclamationmark" : "", icon.marker.SpriteName);
        Assert.Equal((3, 4, 5), (icon.backgroundSprite.Depth, icon.frontSprite.Depth, icon.marker.Depth));
        Assert.Equal("LevelUpBuilding:bakery", o.Name);
    }

    [Fact]
    public void Info_lines_are_found_by_property_hidden_all_at_once_and_the_free_text_shown_again()
    {
        var o = new SceneObject("info");
        InfoContainer info = o.AddComponent<InfoContainer>();
        // Makes a line with only its value label; properties that get no line here stay unset in
        // the container.
        InfoLine Line(string name)
        {
            InfoLine l = new SceneObject(name, o.Transform).AddComponent<InfoLine>();
            l.Value = new SceneObject("value", l.Transform).AddComponent<Label>();
            return l;
        }
        info.People = Line("people");
        info.TimeToProfit = Line("time");
        info.Text = new SceneObject("text", o.Transform).AddComponent<Label>();
        Assert.Same(info.TimeToProfit, info.GetInfoLine(DUNEnums.BuildingProperty.TimeUntilProfit));
        // The free text is a plain Label and not an InfoLine, so asking for it by property gives
        // null, just as the cast 42 does.
        Assert.Null(info.GetInfoLine(DUNEnums.BuildingProperty.Text));
        Assert.Null(info.GetInfoLine((DUNEnums.BuildingProperty)42));
        info.SetInfo(DUNEnums.BuildingProperty.People, "12", "+3");
        // No line is set for Employees, and the call must pass without an exception.
        info.SetInfo(DUNEnums.BuildingProperty.Employees, "ignored", "");
        Assert.Equal("12", info.People.Value!.Text);
        info.HideAllLines();
        Assert.False(info.People.SceneObject.ActiveSelf);
        Assert.False(info.TimeToProfit.SceneObject.ActiveSelf);
        Assert.False(info.Text.SceneObject.ActiveSelf);
        // HideAllLines has switched the label's object off, so SetText must switch it on again and
        // not only change the words.
        info.SetText("A fine house.");
        Assert.True(info.Text.SceneObject.ActiveSelf);
        Assert.Equal("A fine house.", info.Text.Text);
    }

    sealed class Handler : Component
    {
        public List<SceneObject?> Got { get; } = new();
    }

    [Fact]
    public void A_button_with_parameter_runs_the_registered_handler_and_ignores_a_missing_one()
    {
        // The handler is found by its name together with the component type on the target, and it
        // receives the scene object passed to Invoke.
        NamedHandlers.Register<Handler>("OnRowPicked", (h, arg) => h.Got.Add(arg));
        Handler target = new SceneObject("target").AddComponent<Handler>();
        var button = new SceneObject("row button").AddComponent<ButtonWithParameter>();
        button.Target = target.SceneObject;
        button.Method = "OnRowPicked";
        Assert.True(NamedHandlers.Invoke(button.Target, button.Method, button.SceneObject));
        Assert.Same(button.SceneObject, target.Got.Single());
        // An unknown name is answered with false and logs no error.
        Assert.False(NamedHandlers.Invoke(button.Target, "NoSuchHandler", button.SceneObject));
        Assert.Empty(_clock.Log.Of(LogType.Error));
    }
}
