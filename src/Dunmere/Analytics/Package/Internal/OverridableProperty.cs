namespace FennickAnalyticsPackage.Internal;

/// <summary>A setting with a built-in default that the collector may override for the run.</summary>
public sealed class OverridableProperty<T>(T defaultValue)
    where T : struct
{
    T? _override;

    public T GetValue() => _override ?? defaultValue;

    public void ApplyOverride(T value) => _override = value;
}
