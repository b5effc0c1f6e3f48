namespace DUN;

/// <summary>
/// A showcase that plays against the game server. In the window a person starts the README's server and runs
/// the operator's verbs the scene names; headless, its test starts a server of its own, points the game at it
/// and calls <see cref="Operate"/> every frame to play that person.
/// </summary>
public interface IGameServerScene
{
    /// <summary>
    /// A verb the runner plays itself, not the server's operator: the server goes away (a game talking to it
    /// finds no connection), until <see cref="StartServerVerb"/> brings it back on the same address and database.
    /// </summary>
    const string StopServerVerb = "stop-server";

    const string StartServerVerb = "start-server";

    /// <summary>Runs, through <paramref name="runVerb"/>, each operator verb whose moment has come, once per load of the scene.</summary>
    void Operate(Action<string[]> runVerb);
}
