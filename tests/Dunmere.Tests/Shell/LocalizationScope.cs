using Stage;
using VARNEEngine;

namespace DunmereTests.Shell;

/// <summary>
/// Leaves the texts, the assets folder, the widgets' localisation and the formatter as a test found them: no table loaded, the
/// default assets, en-US numbers. Other tests rely on keys showing themselves while no language is chosen.
/// </summary>
public sealed class LocalizationScope : IDisposable
{
    readonly string _assets = TextAssets.RootPath;
    readonly string _locale = Formatter.Instance.CurrentLocaleIdentifier;
    readonly Stage.Widgets.ILocalization? _widgets = Stage.Widgets.Localization.Provider;

    public void Dispose()
    {
        TextAssets.RootPath = _assets;
        Localization.Reset();
        Formatter.Instance.Reset(_locale);
        IslandExtensions.ResetNameCache();
        Stage.Widgets.Localization.Provider = _widgets;
    }
}
