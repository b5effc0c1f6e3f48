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
        string Draw(string name) => ++calls == 1 ? throw new InvalidOperationException("no paint yet") : name + " drawn";

        Assert.Throws<InvalidOperationException>(() => cache.Get("shop", Draw));

        Assert.Equal("shop drawn", cache.Get("shop", Draw));
        Assert.Equal("shop drawn", cache.Get("shop", Draw));
        Assert.Equal(2, calls);
    }
}
