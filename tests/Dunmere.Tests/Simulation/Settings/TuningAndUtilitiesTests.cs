/*
 * Checks small helpers without much state: cash to gold conversion, currency texts, quantity keys,
 * fitting a rectangle, and the links for support mail and updates. Their results depend on the
 * text table and the culture, both of which are global, so the constructor sets them for each test
 * and Dispose takes them back. The short made-up texts in the table reappear in the expected
 * strings.
 */
using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Settings;

public sealed class TuningAndUtilitiesTests : IDisposable
{
    readonly CultureScope _culture = new("en-US", "en-US");

    public TuningAndUtilitiesTests() => Localization.UseTable(new Dictionary<string, string>
    {
        ["cash"] = "cash",
        ["gold"] = "gold",
        ["experience"] = "XP",
        ["request_account_deletion"] = "Delete my account",
        ["hi_velmora"] = "Hi+team",
        ["please_delete_my_data"] = "Please delete",
        ["dont_remove_support_ids"] = "keep",
    });

    public void Dispose()
    {
        Localization.UseTable(new Dictionary<string, string>());
        _culture.Dispose();
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(19999, 1)]
    [InlineData(40000, 2)]
    [InlineData(59999, 2)]
    [InlineData(-5, 1)]
    public void Cash_is_worth_a_whole_number_of_gold_and_any_nonzero_amount_at_least_one(int cash, int gold)
    {
        using var run = new HeadlessRun();
        var variables = new SceneObject("variables").AddComponent<DUNVariables>();
        Assert.Equal(gold, variables.TranslateCashToGold(cash));
    }

    [Fact]
    public void Currency_texts_list_cash_gold_and_xp_in_whole_amounts_and_leave_out_what_rounds_to_zero()
    {
        Assert.Equal("0", DUNUtilities.LocalizedString(new Currencies()));
        // Cash is listed before gold although the amounts are passed the other way round.
        Assert.Equal("1,500 cash, 3 gold", DUNUtilities.LocalizedString(new Currencies("Gold", 3m, "Cash", 1500m)));
        // 0.4 XP rounds to zero and is left out, while 11.6 in the next line rounds up to 12.
        Assert.Equal("2 gold", DUNUtilities.LocalizedString(new Currencies("Gold", 2m, "XP", 0.4m)));
        Assert.Equal("12 XP", DUNUtilities.LocalizedString(new Currencies("XP", 11.6m)));
    }

    /// <summary>
    /// The singular covers the whole range from 0 to 1 including fractions. -1 is outside it and
    /// takes the plural.
    /// </summary>
    [Theory]
    [InlineData(0f, "key$1")]
    [InlineData(0.5f, "key$1")]
    [InlineData(1f, "key$1")]
    [InlineData(2f, "key$n")]
    [InlineData(-1f, "key$n")]
    public void Quantity_keys_are_singular_from_zero_to_one(float quantity, string key) =>
        Assert.Equal(key, DUNUtilities.QuantityKey(quantity, "key"));

    [Fact]
    public void Gold_and_cash_checks_ignore_zero_amounts_and_xp_can_be_taken_out()
    {
        // Cash is present with amount zero, which must count the same as not having it.
        var amount = new Currencies("Cash", 0m, "Gold", 4m, "XP", 30m);
        Assert.True(DUNUtilities.HasGold(amount));
        Assert.False(DUNUtilities.HasCash(amount));
        Currencies withoutXp = DUNUtilities.WithoutXPCurrency(amount);
        Assert.Equal(0m, withoutXp.GetValue("XP"));
        Assert.Equal(4m, withoutXp.GetValue("Gold"));
    }

    [Fact]
    public void Fitting_a_rectangle_keeps_its_aspect_and_takes_the_bounds_position()
    {
        // The first rectangle is the bounds, the second the one to fit. The 40 by 40 square grows
        // until it meets the shorter side, 50, and sits at the bounds' corner (10, 20), not in the
        // middle.
        Rect fitted = DUNUtilities.KeepRectInsideBoundsWhileKeepingAspectRatio(new Rect(10, 20, 100, 50), new Rect(0, 0, 40, 40));
        Assert.Equal(new Rect(10, 20, 50, 50), fitted);
    }

    [Fact]
    public void The_account_deletion_mail_link_escapes_spaces_as_percent_twenty_and_keeps_plus_signs()
    {
        string link = DUNGameConstants.GetSupportEmailString("Ann Lee", "F+1", "u-1");
        Assert.StartsWith("mailto:" + DUNGameConstants.AccountDeletionEmailAddress + "?subject=Delete%20my%20account&body=", link);
        // A plus sign in the link would be either a space escaped the wrong way or a plus from the
        // input left as it was. In the texts and the friend code it has to become %2B.
        Assert.DoesNotContain("+", link);
        Assert.Contains("Hi%2Bteam%0D%0A%0D%0APlease%20delete", link);
        Assert.Contains("username%3A%20Ann%20Lee%0D%0AFriendCode%3A%20F%2B1%0D%0Auuid%3A%20u-1", link);
    }

    [Fact]
    public void The_update_link_is_the_stores_details_page_of_this_app()
    {
        Assert.Equal(DUNGameConstants.StoreWebHost + "/store/apps/details?id=" + DUNGameConstants.AppIdentifier, DUNGameConstants.UpdateUrl);
        Assert.Equal(DUNEnums.PlatformType.Playstore, DUNGameConstants.CurrentPlatformType);
    }
}
