/*
 * Checks the order in which AdWaterfall picks ad types, using fake providers registered in a real
 * AdProviderPool. The waterfall is given only types and reaches the fakes through the pool, so the
 * rig's pool must be started and the fakes registered before a waterfall is built over them. The
 * fakes' show counters and the waterfall's ProviderSequence then tell which provider was used and
 * how the order changed.
 */
using DUN;

namespace DunmereTests.Shop;

/// <summary>The waterfall's turns and removals over the pool, with providers that show at once or hold their ad.</summary>
public sealed class AdWaterfallTests
{
    sealed class FakeProvider(AdProviderType type) : IAdProvider
    {
        /// <summary>
        /// The callback of a held ad, kept until End reports it. It is null while no ad has been
        /// held.
        /// </summary>
        AdShownDelegate? _open;

        public event AdAvailabilityChangedEventHandler? AvailabilityChangedEvent;

        public bool Ready { get; set; } = true;

        public bool Holds { get; set; }

        /// <summary>
        /// Goes up on each ShowAd call, so a count that stays the same proves the provider was not
        /// asked.
        /// </summary>
        public int Shows { get; private set; }

        public bool IsReady => Ready;

        public AdType AdType => type == AdProviderType.AdMobVideo ? AdType.Video : AdType.Interstitial;

        public AdProviderType AdProviderType => type;

        /// <summary>
        /// Loads nothing; it only tells listeners that availability may have changed.
        /// </summary>
        public void StartCaching() => AvailabilityChangedEvent?.Invoke(this);

        /// <summary>
        /// Without Holds the callback runs before this returns, so the show is already over when
        /// the caller gets true. With Holds the ad stays open until End.
        /// </summary>
        public bool ShowAd(AdShownDelegate callback)
        {
            Shows++;
            if (Holds)
                _open = callback;
            else
                callback(true, false);
            return true;
        }

        public void End() => _open?.Invoke(true, false);
    }

    const AdProviderType A = AdProviderType.AdMobInterstitial;
    const AdProviderType B = AdProviderType.AdMobVideo;

    [Fact]
    public void Each_show_moves_the_type_used_to_the_end_so_equal_providers_take_turns()
    {
        using var rig = new AdRig();
        AdProviderPool pool = rig.StartPool();
        var a = new FakeProvider(A);
        var b = new FakeProvider(B);
        pool.Register(a);
        pool.Register(b);
        var waterfall = new AdWaterfall([A, B, A]);

        var orders = new List<AdProviderType[]>();
        var used = new List<string>();
        // From [A, B, A], the first show uses A and gives [B, A, A], then B gives [A, A, B], A
        // gives [A, B, A], and A gives [B, A, A]. Only the entry used moves, so a type listed
        // twice gets two turns in three.
        for (int i = 0; i < 4; i++)
        {
            (int ashows, int bshows) = (a.Shows, b.Shows);
            Assert.True(waterfall.ShowAd(null));
            // Compares the counters with those taken before the show; "?" would mean that neither
            // provider was asked.
            used.Add(a.Shows > ashows ? "A" : b.Shows > bshows ? "B" : "?");
            orders.Add([.. waterfall.ProviderSequence]);
        }
        Assert.Equal(["A", "B", "A", "A"], used);
        Assert.Equal([[B, A, A], [A, A, B], [A, B, A], [B, A, A]], orders);

        // A type that is not ready is passed over for the next one.
        a.Ready = false;
        Assert.True(waterfall.ShowAd(null));
        Assert.Equal(2, b.Shows);
        Assert.Equal([A, A, B], waterfall.ProviderSequence);
    }

    [Fact]
    public void Types_without_a_provider_are_removed_with_one_warning_each_and_a_refused_show_changes_nothing()
    {
        using var rig = new AdRig();
        AdProviderPool pool = rig.StartPool();
        var empty = new AdWaterfall([AdProviderType.Vungle, AdProviderType.Vungle]);
        Assert.Empty(empty.ProviderSequence);
        Assert.False(empty.IsReady);
        Assert.False(empty.ShowAd(null));
        // Both Vungle entries go with a single warning, because the removal is per type and not
        // per entry.
        Assert.Single(rig.City.Warnings, w => w == "[AdWaterfall] AdProvider 'Vungle' doesn't exist. -> Removing all occurances from the provider sequence list.");

        var a = new FakeProvider(A);
        var b = new FakeProvider(B) { Holds = true };
        pool.Register(a);
        pool.Register(b);
        var waterfall = new AdWaterfall([A, B, AdProviderType.Vungle]);
        // The unknown type is gone before any show, so the removal happens while the waterfall is
        // built.
        Assert.Equal([A, B], waterfall.ProviderSequence);

        // Another ad on the screen: the pool refuses, the sequence stays, and the provider is never asked.
        Assert.True(pool.ShowAd(B, null));
        Assert.False(waterfall.IsReady);
        Assert.False(waterfall.ShowAd(null));
        Assert.Equal([A, B], waterfall.ProviderSequence);
        Assert.Equal(0, a.Shows);
        // Ending the held ad runs the pool's callback at once, so the next show is accepted
        // without a frame in between.
        b.End();
        Assert.True(waterfall.ShowAd(null));
        Assert.Equal([B, A], waterfall.ProviderSequence);
    }
}
