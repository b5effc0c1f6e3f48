/*
 * Runs one refresh of the friends list and the gifts inbox against an in-process server, makes
 * either step fail in a chosen way, and checks the single error that results and the lines logged
 * on the way. The two steps use separate clients of one account, so a token fault set on one
 * leaves the other working.
 */
using VARNE.Cloud;

namespace DunmereTests.Social;

public class VMPInboxTests
{
    /// <summary>
    /// A lost token in the friends step alone comes out as GeneralError, but NoInternet from either
    /// step wins over the other step's failure: "lost" with "nointernet" gives NoInternet, and so
    /// does "nointernet" with "notloggedin".
    /// </summary>
    [Theory]
    [InlineData("ok", "ok", null, null, null)]
    [InlineData("general", "ok", InboxErrors.GeneralError, "Error refreshing friends list: GeneralError", null)]
    [InlineData("lost", "nointernet", InboxErrors.NoInternet, "Error refreshing friends list: LostRefreshToken", "Error retrieving gifts inbox: NoInternet")]
    [InlineData("lost", "ok", InboxErrors.GeneralError, "Error refreshing friends list: LostRefreshToken", null)]
    [InlineData("nointernet", "notloggedin", InboxErrors.NoInternet, "Error refreshing friends list: NoInternet", "Error retrieving gifts inbox: PlayernamesNotLoggedIn")]
    [InlineData("ok", "notloggedin", InboxErrors.PlayernamesNotLoggedIn, null, "Error retrieving gifts inbox: PlayernamesNotLoggedIn")]
    public void Both_steps_run_and_their_failures_combine_into_one_error(string friendsStep, string giftStep, InboxErrors? expected, string? friendsLog, string? giftLog)
    {
        using var rig = new SocialRig();
        CloudAccount forFriends = rig.Account("Harbour Ada");
        CloudAccount forGifts = forFriends.OtherDevice();
        if (friendsStep == "lost")
            forFriends.TokenError = PlayernameErrors.LostValidRefreshToken;
        if (giftStep == "notloggedin")
            forGifts.TokenError = PlayernameErrors.LostValidRefreshToken;
        // "lost" falls through to the working address, since that failure comes from the account's
        // token and not from the connection.
        FriendsController friends = rig.Friends(forFriends, url: friendsStep switch
        {
            "general" => rig.Server.Address + "/no-such-service",
            "nointernet" => SocialRig.Nowhere,
            _ => null,
        });
        MessageController messages = rig.Messages(forGifts, giftStep == "nointernet" ? SocialRig.Nowhere : null);
        var gifts = new GiftController(new VMPStorageController(messages, forGifts, []), messages, forGifts, friends, []);

        var refresh = rig.Run(new VMPInboxController(friends, gifts).RefreshLists());
        Assert.Equal(expected, refresh.Error);
        if (expected == null)
            Assert.Empty(refresh.Result.gifts);
        // A null stands for a step that logs nothing; OfType drops it, and what is left must match
        // in order, friends before gifts.
        string?[] logged = [friendsLog, giftLog];
        Assert.Equal(logged.OfType<string>(), rig.Game.Errors.Where(e => e.StartsWith("Error ", StringComparison.Ordinal)));
    }
}
