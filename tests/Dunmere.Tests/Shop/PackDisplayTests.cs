/*
 * Checks the texts, banners and icons PackDisplay derives for a pack from the others in its tab.
 * The cheapest pack that is not free sets a rate of amount per price; a pack's title is what its
 * price would buy at that rate, and the bonus is what it holds beyond that title. The staffel type
 * decides whether the bonus appears as an amount, a percentage or not at all.
 */
using DunmereTests.Core;
using VARNEEngine;
using static DunmereTests.Shop.StoreProducts;

namespace DunmereTests.Shop;

public sealed class PackDisplayTests : IDisposable
{
    /// <summary>
    /// Titles contain digit grouping, so the culture is fixed for the test and restored on
    /// disposal.
    /// </summary>
    readonly CultureScope _culture = new("en-US", "en-US");

    public void Dispose() => _culture.Dispose();

    static readonly KORALStoreProduct Small = Pack("c1", 0.99m, cash: 1_000_000m);
    static readonly KORALStoreProduct Medium = Pack("c2", 1.99m, cash: 2_500_000m);

    static PackDisplay Of(KORALStoreProduct p, DUNEnums.StaffelType type, params KORALStoreProduct[] tab) =>
        PackDisplay.Of(p, tab, type, Formatter.Instance);

    /// <summary>
    /// For c2 the rate gives 1,000,000 / 0.99 x 1.99 = 2,010,101, shown as 2,000,000 with the
    /// remaining 500,000 as bonus. The percentage uses the unrounded value: 2,500,000 / 2,010,101
    /// is 124%.
    /// </summary>
    public static TheoryData<DUNEnums.StaffelType, string, string, string?, string?, bool, bool> Tiers => new()
    {
        // type, product, title, bonus label, percentage, regular banner, sale banner
        { DUNEnums.StaffelType.Amount, "c1", "1,000,000", null, null, false, false },
        { DUNEnums.StaffelType.Amount, "c2", "2,000,000", "+500,000", null, true, false },
        { DUNEnums.StaffelType.Percentage, "c1", "1,000,000", null, null, false, false },
        { DUNEnums.StaffelType.Percentage, "c2", "2,500,000", null, "124%", false, false },
        { DUNEnums.StaffelType.None, "c1", "1,000,000", null, null, false, false },
        { DUNEnums.StaffelType.None, "c2", "2,500,000", null, null, false, false },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Each_tier_tells_the_bonus_over_the_cheapest_pack(DUNEnums.StaffelType type, string id, string title, string? bonus, string? percent, bool regular, bool sale)
    {
        PackDisplay d = Of(id == "c1" ? Small : Medium, type, Small, Medium);
        Assert.Equal((title, bonus, percent, regular, sale), (d.Title, d.BonusLabel, d.PercentageLabel, d.RegularBanner, d.SaleBanner));
        Assert.Equal(id == "c1" ? "cash_pack1" : "cash_pack2", d.IconName);
    }

    [Fact]
    public void A_sale_pack_counts_for_half_as_the_measure_and_none_is_the_base()
    {
        KORALStoreProduct s1 = Pack("s1", 0.99m, cash: 1_500_000m, category: "shopSale");
        KORALStoreProduct s2 = Pack("s2", 1.99m, cash: 3_750_000m, category: "shopSale");
        PackDisplay first = Of(s1, DUNEnums.StaffelType.Amount, s1, s2);
        // Worth 750,000 at the measure's rate: below one step it is shown as it is, not rounded to 0.
        Assert.Equal(("750,000", "+750,000", true, true), (first.Title, first.BonusLabel, first.SaleBanner, first.Rays));
        // The pack's full 1,500,000 is measured against half of it, 750,000, which gives 200%.
        Assert.Equal("200%", Of(s1, DUNEnums.StaffelType.Percentage, s1, s2).PercentageLabel);
        PackDisplay plain = Of(s2, DUNEnums.StaffelType.None, s1, s2);
        // With None the other packs play no part: a sale pack shows half of its own 3,750,000 as
        // the title and the other half as bonus.
        Assert.Equal(("1,875,000", "+1,875,000", true), (plain.Title, plain.BonusLabel, plain.SaleBanner));
    }

    [Fact]
    public void A_free_pack_is_never_the_measure_and_gold_rounds_to_tens()
    {
        // A price of 0 gives no rate to divide by, so g1 becomes the measure although the free
        // pack is cheaper. The free pack still takes the first place in the tab, which makes g2
        // the third icon.
        KORALStoreProduct free = Pack("g0", 0m, gold: 5m);
        KORALStoreProduct g1 = Pack("g1", 0.99m, gold: 50m);
        KORALStoreProduct g2 = Pack("g2", 4.99m, gold: 275m);
        PackDisplay big = Of(g2, DUNEnums.StaffelType.Amount, free, g1, g2);
        // 50 / 0.99 x 4.99 = 252.02 -> 252, shown as 250 and +25.
        Assert.Equal(("250", "+25", "gold_pack3"), (big.Title, big.BonusLabel, big.IconName));
        // The measure has no bonus over itself, and the free pack gets no percentage.
        Assert.Null(Of(g1, DUNEnums.StaffelType.Amount, free, g1, g2).BonusLabel);
        Assert.Null(Of(free, DUNEnums.StaffelType.Percentage, free, g1, g2).PercentageLabel);
    }
}
