/*
 * Ties the scheduling pass of NotificationsManager to the player's settings switch and the game's
 * three channels. The channels must be built before the constructor runs, because the base creates
 * them on the platform there and then cancels what was scheduled. The application events and
 * SetNotifications all lead to that pass or to its cancelling.
 */
using VelmoraNotifications;

public partial class DUNLocalNotificationManager
{
    /// <summary>The package's manager with the game's settings switch.</summary>
    public sealed class LocalNotificationManager : NotificationsManager
    {
        public LocalNotificationManager(IEnumerable<INotificationChannel> channels)
            : base(channels)
        {
        }

        /// <summary>The player's switch in the game's settings.</summary>
        protected override bool NotificationsEnabled => DUNSettings.Instance.NotificationsEnabled;

        /// <summary>The game's channels, in the order they are created.</summary>
        public static INotificationChannel[] CreateNotificationChannels() =>
        [
            new DUN.NotificationChannel(DUNEnums.NotificationChannelId.General, Localization.GetText("general"),
                string.Format(Localization.GetText("general_notifications_description"), DUNGameConstants.GameTitle)),
            new DUN.NotificationChannel(DUNEnums.NotificationChannelId.Profit, Localization.GetText("profit"), Localization.GetText("profit_notifications_description")),
            new DUN.NotificationChannel(DUNEnums.NotificationChannelId.FreeRewards, Localization.GetText("free_rewards"), Localization.GetText("free_rewards_notifications_description")),
        ];

        /// <summary>
        /// Pausing schedules and resuming cancels, so no reminder comes due once the player is
        /// back. DUNLocalNotificationManager.OnApplicationPause does not go through here; it
        /// cancels in both cases.
        /// </summary>
        public void ApplicationPaused(bool paused)
        {
            if (paused)
                TryScheduleNotifications();
            else
                CancelNotifications();
        }

        public void ApplicationQuit() => TryScheduleNotifications();

        public void RequestNotificationPermissions() => RequestPermissions();

        /// <summary>
        /// With the switch off the pass returns early and leaves what is already scheduled
        /// untouched.
        /// </summary>
        public void SetNotifications() => TryScheduleNotifications();
    }
}
