/*
 * Checks that window events arriving between frames reach Input without a quick press getting
 * lost. Frame adds the events to the queue, and Input.Update polls the source, whose Fill moves
 * them into that frame's snapshot. When a key or button changes a second time within one frame,
 * that change and the events behind it wait for a later frame, and Pending counts those waiting.
 * Touches come back as text so that whole sequences can be compared.
 */
namespace Stage.Tests.Input;

public sealed class WindowInputQueueTests : IDisposable
{
    /// <summary>
    /// Touch y is this height minus the pointer's y, so a pointer at y 200 gives a touch at 520.
    /// </summary>
    const float ScreenHeight = 720f;

    /// <summary>Plays the window's events into frames the way the desktop back-end does.</summary>
    sealed class EventSource : IInputSource
    {
        public WindowInputQueue Queue { get; } = new();

        public void Poll(InputSnapshot into) => Queue.Fill(into, ScreenHeight);
    }

    readonly EventSource _source = new();

    public WindowInputQueueTests() => Stage.Input.Reset();

    public void Dispose() => Stage.Input.Reset();

    /// <summary>
    /// Calling it with no events still runs a frame, which lets waiting events through.
    /// </summary>
    string Frame(params WindowInputEvent[] delivered)
    {
        foreach (WindowInputEvent e in delivered)
            _source.Queue.Add(e);
        Stage.Input.Update(_source);
        return string.Join(" ", Stage.Input.Touches.Select(t => $"{t.Phase}@{t.Position.X},{t.Position.Y}"));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_click_that_begins_and_ends_where_it_was_pressed()
    {
        Frame(WindowInputEvent.Pointer(300, 200));
        // Counting over several frames would expose a press or release that is reported twice.
        int downs = 0, ups = 0;
        var frames = new List<string>
        {
            Frame(WindowInputEvent.Button(MouseButton.Left, true), WindowInputEvent.Button(MouseButton.Left, false)),
        };
        downs += Stage.Input.GetMouseButtonDown(MouseButton.Left) ? 1 : 0;
        frames.Add(Frame());
        ups += Stage.Input.GetMouseButtonUp(MouseButton.Left) ? 1 : 0;
        frames.Add(Frame());
        downs += Stage.Input.GetMouseButtonDown(MouseButton.Left) ? 1 : 0;
        ups += Stage.Input.GetMouseButtonUp(MouseButton.Left) ? 1 : 0;

        Assert.Equal(new[] { "Began@300,520", "Ended@300,520", string.Empty }, frames);
        Assert.Equal((1, 1), (downs, ups));
        Assert.Equal(0, _source.Queue.Pending);
    }

    [Fact]
    public void Events_after_a_second_change_wait_in_order_so_two_quick_clicks_are_two_clicks_at_their_own_places()
    {
        string[] frames =
        [
            Frame(
                WindowInputEvent.Pointer(10, 20), WindowInputEvent.Button(MouseButton.Left, true),
                WindowInputEvent.Button(MouseButton.Left, false),
                WindowInputEvent.Pointer(50, 60), WindowInputEvent.Button(MouseButton.Left, true),
                WindowInputEvent.Button(MouseButton.Left, false)),
            Frame(),
            Frame(),
            Frame(),
        ];
        // Each frame takes one button change, so two clicks need four frames. The first release
        // still reports 10,700 although the move to 50,60 is queued right behind it.
        Assert.Equal(new[] { "Began@10,700", "Ended@10,700", "Began@50,660", "Ended@50,660" }, frames);
    }

    [Fact]
    public void A_drag_delivered_within_a_frame_moves_the_touch_to_the_last_position()
    {
        Frame(WindowInputEvent.Pointer(0, 0), WindowInputEvent.Button(MouseButton.Left, true));
        // Pointer moves do not wait for one another: both are taken in one frame and the last
        // wins, at y 720 - 30 = 690.
        Assert.Equal("Moved@40,690", Frame(WindowInputEvent.Pointer(20, 20), WindowInputEvent.Pointer(40, 30)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_pressed_and_released_in_one_frame_is_down_in_that_frame_and_up_in_the_next(bool withOtherKeyBetween)
    {
        var delivered = new List<WindowInputEvent> { WindowInputEvent.Key(KeyCode.Escape, true) };
        if (withOtherKeyBetween)
            delivered.Add(WindowInputEvent.Key(KeyCode.A, true));
        delivered.Add(WindowInputEvent.Key(KeyCode.Escape, false));
        Frame([.. delivered]);
        Assert.True(Stage.Input.BackButtonPressed);
        // A was pressed before the second Escape change, so it is not held back with it.
        Assert.Equal(withOtherKeyBetween, Stage.Input.GetKeyDown(KeyCode.A));
        Frame();
        Assert.True(Stage.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Stage.Input.GetKey(KeyCode.Escape));
        Assert.Equal(withOtherKeyBetween, Stage.Input.GetKey(KeyCode.A));
    }

    [Fact]
    public void Repeats_and_unknown_buttons_change_nothing_and_a_long_stall_keeps_the_backlog_bounded_with_the_state_right()
    {
        Frame(WindowInputEvent.Key(KeyCode.Space, true), WindowInputEvent.Key(KeyCode.Space, true), WindowInputEvent.Button((MouseButton)7, true));
        Assert.True(Stage.Input.GetKeyDown(KeyCode.Space));
        // The repeated press is no change of state, so it does not have to wait for another frame;
        // the unknown button leaves nothing behind either.
        Assert.Equal(0, _source.Queue.Pending);

        // Space is held at this point, so the run starts with a release at i = 0. It ends with a
        // press only when MaxBacklog is even, which the final check depends on.
        for (int i = 0; i < 3 * WindowInputQueue.MaxBacklog; i++)
            _source.Queue.Add(WindowInputEvent.Key(KeyCode.Space, i % 2 == 1));
        Assert.Equal(WindowInputQueue.MaxBacklog, _source.Queue.Pending);
        // Alternating changes to one key pass one per frame, so a full backlog needs up to
        // MaxBacklog frames; the loop runs one more.
        for (int i = 0; i <= WindowInputQueue.MaxBacklog; i++)
            Frame();
        Assert.Equal(0, _source.Queue.Pending);
        Assert.True(Stage.Input.GetKey(KeyCode.Space));
    }
}
