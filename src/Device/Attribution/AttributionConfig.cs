namespace Device.Attribution;

/// <summary>What the attribution service is started with: the app's token and the environment.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken;

    public AttributionEnvironment Environment { get; } = environment;

    /// <summary>A token is twelve lower-case letters and digits.</summary>
    public bool HasValidToken => AppToken.Length == 12 && AppToken.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    // The token is a build secret: nothing that prints a configuration may show it.
    public override string ToString() => "AttributionConfig(" + Environment + ")";
}
