using Stage;

namespace DUN;

/// <summary>
/// The record of the calls into services whose SDKs the desktop does not have (ad consent, the online-services
/// core, downloadable content, cross-promotion, and the starts of the analytics and attribution services,
/// whose recording stand-ins live in the Device project): each says here that it was called, in order.
/// </summary>
public static class ServiceSeams
{
    // Enough for every start-up and many returns to the loading screen; older entries give way.
    const int MaxCalls = 512;

    sealed class RunState
    {
        public readonly List<string> _calls = [];
        public Action<string>? Called;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<string> _calls => InScope._calls;

    /// <summary>Raised with the call's name (such as "AdjustController.Initialize") as it is made.</summary>
    public static event Action<string>? Called
    {
        add => InScope.Called += value;
        remove => InScope.Called -= value;
    }

    /// <summary>The calls made so far, oldest first.</summary>
    public static IReadOnlyList<string> Calls => _calls;

    public static void Clear() => _calls.Clear();

    internal static void Record(string call)
    {
        if (_calls.Count == MaxCalls)
            _calls.RemoveAt(0);
        _calls.Add(call);
        InScope.Called?.Invoke(call);
    }
}
