namespace Device.AnalyticsService;

/// <summary>One typed parameter of a service event: a text or a signed 64-bit integer.</summary>
public sealed class ServiceParameter
{
    ServiceParameter(string name, object value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    /// <summary>A <see cref="string"/> or a <see cref="long"/>.</summary>
    public object Value { get; }

    public static ServiceParameter Text(string name, string value) => new(name, value ?? string.Empty);

    public static ServiceParameter Integer(string name, long value) => new(name, value);
}
