using System.Globalization;
using VARNEEngine;

namespace DunmereTests.Core;

/// <summary>
/// Sets the thread's current culture and, optionally, the formatter's locale while it lives, and puts
/// both back when disposed.
/// </summary>
public sealed class CultureScope : IDisposable
{
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    readonly string _formatterLocale = Formatter.Instance.CurrentLocaleIdentifier;

    public CultureScope(string currentCulture, string? formatterLocale = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(currentCulture);
        if (formatterLocale != null)
            Formatter.Instance.Reset(formatterLocale);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        Formatter.Instance.Reset(_formatterLocale);
    }
}
