using System.Globalization;
using Stage;

namespace DUN;

/// <summary>
/// The ordered provider types one ad manager shows through: the first ready one shows, then moves to the
/// end, so equal providers take turns. Types the pool has no provider for are dropped when it is made.
/// </summary>
public class AdWaterfall
{
    readonly List<AdProviderType> _providerSequence;

    public AdWaterfall(IEnumerable<AdProviderType> providerSequence)
    {
        ArgumentNullException.ThrowIfNull(providerSequence);
        _providerSequence = [.. providerSequence];
        AdProviderPool? pool = AdProviderPool.Instance;
        foreach (AdProviderType type in _providerSequence.Distinct().ToList())
        {
            if (pool != null && pool.AdProviderExists(type))
                continue;
            _providerSequence.RemoveAll(t => t == type);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[AdWaterfall] AdProvider '{0}' doesn't exist. -> Removing all occurances from the provider sequence list.", type));
        }
    }

    /// <summary>The provider types in their present order.</summary>
    public IReadOnlyList<AdProviderType> ProviderSequence => _providerSequence;

    public virtual bool IsReady => FirstReady() != null;

    public virtual bool ContainsAdProvider(AdProviderType providerType) => _providerSequence.Contains(providerType);

    public virtual bool ShowAd(AdShownDelegate? callback)
    {
        if (!IsReady || FirstReady() is not { } index)
            return false;
        AdProviderType type = _providerSequence[index];
        if (AdProviderPool.InstanceIfAvailable?.ShowAd(type, callback) != true)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[AdWaterfall] Failed to ShowAd for '{0}'", type));
            return false;
        }
        _providerSequence.RemoveAt(index);
        _providerSequence.Add(type);
        return true;
    }

    int? FirstReady()
    {
        AdProviderPool? pool = AdProviderPool.InstanceIfAvailable;
        if (pool == null)
            return null;
        for (int i = 0; i < _providerSequence.Count; i++)
        {
            if (pool.IsReady(_providerSequence[i]))
                return i;
        }
        return null;
    }
}
