namespace VARNEEngine;

/// <summary>
/// The game server's attribution event tokens: raises an event for each token this player sees for the
/// first time that is not the registered one. The pull's handler of the tokens comes with the attribution;
/// until then this is the event the rating requests listen to.
/// </summary>
public static class ZedrinServerEventHandler
{
    public static event Action<string>? RecievedNewNonRegisteredEventToken;

    /// <summary>Raises the new-token event; without listeners nothing happens.</summary>
    internal static void RaiseNewNonRegisteredEventToken(string token) => RecievedNewNonRegisteredEventToken?.Invoke(token);
}
