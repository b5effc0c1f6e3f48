/*
 * Keeps the rating state in the player's storage dictionary, so that the gates in
 * MayShowReviewPopup can be judged from earlier runs too. The properties are static and read the
 * dictionary on each access, so all managers share one state. A missing entry or one of an
 * unexpected type reads as never shown, not interested or not reviewed.
 */
using System.Globalization;
using VARNE.Storage;

namespace VARNEEngine;

public abstract partial class RatingRequestManager
{
    public const string LastShownKey = "LastShownNew_persistentkey";
    public const string LegacyLastShownKey = "LastShown_persistentkey";
    public const string UserInterestingForReviewKey = "UserInterestingForReview_persistentkey";
    public const string LastVersionReviewedKey = "LastVersionReviewed_persistentkey";
    public const string NewAdjustEventAfterLastReviewRequestKey = "NewAdjustEventAfterLastReviewRequestKey_persistentkey";

    public const StorageLifecycle Lifecycle = StorageLifecycle.Player;

    static Dictionary<string, object?> Root => Storage.Get(Lifecycle)!.Root;

    /// <summary>When the first popup was last asked for (UTC); the smallest date when never.</summary>
    public static DateTime LastShown
    {
        get
        {
            Dictionary<string, object?> root = Root;
            if (root.TryGetValue(LastShownKey, out object? stored) && AsLong(stored) is { } binary)
                return DateTime.FromBinary(binary);
            // Remove takes the old entry out whether or not its text parses, so it is converted at
            // most once; a date that parses moves to the new key.
            if (root.Remove(LegacyLastShownKey, out object? legacy))
            {
                if (legacy is string text && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime parsed))
                {
                    LastShown = parsed;
                    return parsed;
                }
            }
            // The smallest date plus seven days is long past, so the weekly gate stands open for a
            // player never asked.
            return DateTime.MinValue;
        }
        // ToBinary packs the ticks and the kind into one long, which FromBinary unpacks above.
        set => Root[LastShownKey] = value.ToBinary();
    }

    public static bool UserInterestingForReview
    {
        get => Root.TryGetValue(UserInterestingForReviewKey, out object? value) && value is true;
        set => Root[UserInterestingForReviewKey] = value;
    }

    /// <summary>The build at which the player went to the store from the popup; 0 when never.</summary>
    public static int LastVersionReviewed
    {
        get => Root.TryGetValue(LastVersionReviewedKey, out object? value) && AsLong(value) is { } version ? (int)version : 0;
        set => Root[LastVersionReviewedKey] = value;
    }

    public static bool NewAdjustEventAfterLastReviewRequest
    {
        get => Root.TryGetValue(NewAdjustEventAfterLastReviewRequestKey, out object? value) && value is true;
        set => Root[NewAdjustEventAfterLastReviewRequestKey] = value;
    }

    /// <summary>
    /// The build is not compared: a rating recorded at build 120 still counts at build 200.
    /// </summary>
    public static bool UserHasReviewed => LastVersionReviewed != 0;

    /// <summary>
    /// The limit is 1 * 60, so 59.9 seconds is too short and 60 is enough; MayShowReviewPopup
    /// repeats this test, so change both together.
    /// </summary>
    public bool UserSessionLongEnough => SessionSeconds() >= MinimalUserSessionLengthForPopupMinutes * 60;

    public void HandleRated() => LastVersionReviewed = _buildVersion;

    // The save keeps whole numbers in the narrowest form that holds them.
    static long? AsLong(object? value) => value switch
    {
        long l => l,
        int i => i,
        short s => s,
        sbyte b => b,
        byte b => b,
        ushort u => u,
        uint u => u,
        _ => null,
    };
}
