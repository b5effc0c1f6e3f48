/*
 * Supplies the come-back reminders to DUNLocalNotificationManager, registering on start and
 * unregistering on destruction. A scheduling pass calls GetNotifications, which reloads the
 * localized texts, shuffles them and pairs one with each delay. Shuffle and NextText share the
 * text array and the _next cursor, so the shuffle must come before any text is taken.
 */
using Stage;
using VelmoraNotifications;

namespace DUN;

/// <summary>The come-back reminders: six texts of seven, shuffled, at 7 days and then 15, 30, 60, 120 and 240 days.</summary>
public class ComeBackNotificationsManager : Component, INotificationProvider
{
    public const int DaySeconds = 86400;

    public string[] possibleNotifications = new string[7];

    int _next;

    /// <summary>The reminders' delays in seconds, in the order the texts are taken.</summary>
    public static IReadOnlyList<int> Delays { get; } = [7 * DaySeconds, 15 * DaySeconds, 30 * DaySeconds, 60 * DaySeconds, 120 * DaySeconds, 240 * DaySeconds];

    protected override void OnStarted()
    {
        base.OnStarted();
        DUNLocalNotificationManager.Instance?.HasNotification(this);
    }

    protected override void OnDestroyed()
    {
        if (DUNLocalNotificationManager.IsAvailable)
            DUNLocalNotificationManager.Instance!.NoLongerHasNotification(this);
        base.OnDestroyed();
    }

    public INotificationData[]? GetNotifications()
    {
        // The text keys count from one: index 0 loads come_back_notification1 and index 6 loads
        // come_back_notification7.
        for (int i = 0; i < possibleNotifications.Length; i++)
            possibleNotifications[i] = Localization.GetText("come_back_notification" + (i + 1));
        Shuffle();
        var notifications = new INotificationData[Delays.Count];
        for (int i = 0; i < notifications.Length; i++)
            notifications[i] = new NotificationData(DUNEnums.NotificationId.ComeBack, DUNEnums.NotificationChannelId.General, Delays[i], NextText(), false);
        return notifications;
    }

    string NextText()
    {
        // Six delays take six of the seven texts, leaving _next at 6; a reshuffle here needs more
        // delays than texts.
        if (_next >= possibleNotifications.Length)
            Shuffle();
        return possibleNotifications[_next++];
    }

    void Shuffle()
    {
        RandomSource random = RandomSource.Shared;
        for (int i = 0; i < possibleNotifications.Length; i++)
        {
            // Drawing from i upward leaves the places already filled alone and lets an element
            // stay where it is.
            int j = random.Range(i, possibleNotifications.Length);
            (possibleNotifications[i], possibleNotifications[j]) = (possibleNotifications[j], possibleNotifications[i]);
        }
        _next = 0;
    }
}
