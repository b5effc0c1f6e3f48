using VelmoraNotifications;

/// <summary>
/// The providers of local notifications. The desktop has no notification service, so nothing is
/// scheduled; <see cref="CollectNotifications"/> gathers what would be, from every provider in turn.
/// </summary>
public static class DUNLocalNotificationManager
{
    static readonly List<INotificationProvider> _providers = [];

    public static IReadOnlyList<INotificationProvider> Providers => _providers;

    public static void HasNotification(INotificationProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (!_providers.Contains(provider))
            _providers.Add(provider);
    }

    public static void NoLongerHasNotification(INotificationProvider provider) => _providers.Remove(provider);

    /// <summary>Every provider's notifications; a provider that throws is logged and skipped.</summary>
    public static List<DUN.NotificationData> CollectNotifications()
    {
        var all = new List<DUN.NotificationData>();
        foreach (INotificationProvider provider in _providers.ToArray())
        {
            try
            {
                all.AddRange(provider.GetNotifications());
            }
            catch (Exception e)
            {
                Stage.Log.Exception(e);
            }
        }
        return all;
    }
}
