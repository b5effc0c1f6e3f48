namespace VARNE.Core;

/// <summary>The game server's addresses, from the online settings.</summary>
public interface IServerAddresses
{
    /// <summary>The scheme and host of the game web service (its time page is asked by the trusted clock).</summary>
    string GameWebService { get; }

    /// <summary>The page error reports are posted to.</summary>
    string ErrorUrl { get; }
}
