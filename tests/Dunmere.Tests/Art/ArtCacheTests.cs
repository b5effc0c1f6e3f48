/*
 * Exercises ArtCache in three situations: many threads asking for one name, a drawing that throws,
 * and pictures painted ahead through ArtAhead. The draw functions count their own calls, so a
 * needless second drawing shows in the count even when the returned pictures look right.
 */
using DUN;

namespace DunmereTests.Art;

public class ArtCacheTests
{
    [Fact]
    public void A_name_asked_for_on_many_threads_at_once_is_drawn_once_and_every_asker_gets_that_drawing()
    {
        var cache = new ArtCache<object>();
        int draws = 0;
        object Draw(string name)
        {
            Interlocked.Increment(ref draws);
            // Keeps the drawing unfinished long enough for other threads to ask meanwhile; an
            // instant drawing could hide a race.
            Thread.Sleep(20);
            return new object();
        }

        object[] got = new object[16];
        Parallel.For(0, got.Length, i => got[i] = cache.Get("house", Draw));

        Assert.Equal(1, draws);
        Assert.All(got, g => Assert.Same(got[0], g));
    }

    [Fact]
    public void A_drawing_that_throws_is_not_kept_and_the_next_ask_draws_again()
    {
        var cache = new ArtCache<string>();
        int calls = 0;
        // Call 1 throws and call 2 returns "shop drawn"; the third Get must come from the cache,
        // which leaves the count at 2.
        string Draw(string name) => ++calls == 1 ? throw new InvalidOperationException("no paint yet") : name + " drawn";

        Assert.Throws<InvalidOperationException>(() => cache.Get("shop", Draw));

        Assert.Equal("shop drawn", cache.Get("shop", Draw));
        Assert.Equal("shop drawn", cache.Get("shop", Draw));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Pictures_drawn_ahead_are_the_ones_asked_for_later_and_a_failing_one_is_logged_and_drawn_again()
    {
        using var run = new DunmereTests.Core.HeadlessRun();
        var cache = new ArtCache<string>();
        int house = 0, broken = 0;
        string DrawHouse(string name) => name + " " + Interlocked.Increment(ref house);
        // The count may be raised on a worker and on the test's thread, hence Interlocked.
        string DrawBroken(string name) => Interlocked.Increment(ref broken) == 1 ? throw new InvalidOperationException("no paint yet") : name + " drawn";

        Task ahead = ArtAhead.Paint([() => cache.Get("house", DrawHouse), () => cache.Get("broken", DrawBroken)]);
        // Asked for while it may still be drawing: the one drawing, not a second one.
        Assert.Equal("house 1", cache.Get("house", DrawHouse));
        // SpinUntil returns false after 30 seconds, so a painting that hangs fails the test
        // instead of blocking it.
        Assert.True(SpinWait.SpinUntil(() => ahead.IsCompleted, TimeSpan.FromSeconds(30)));

        Assert.Equal("house 1", cache.Get("house", DrawHouse));
        Assert.Equal(1, house);
        // The exception from the broken picture must not fault the task that paints ahead.
        Assert.True(ahead.IsCompletedSuccessfully);
        Assert.Equal("broken drawn", cache.Get("broken", DrawBroken));
        // One failed attempt ahead plus one drawing on the later ask.
        Assert.Equal(2, broken);
        // Logged on a worker, the failure reaches the log's listeners at the next frame.
        run.Step();
        Assert.Contains("A picture drawn ahead failed; it draws again when it is first used.", run.Log.Of(Stage.LogType.Error));
        Assert.Contains(run.Log.Of(Stage.LogType.Exception), e => e.Contains("no paint yet", StringComparison.Ordinal));
    }
}
