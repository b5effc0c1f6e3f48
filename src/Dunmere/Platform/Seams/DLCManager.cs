using DUN;
using Stage;

namespace Pell.DLC;

/// <summary>
/// The downloadable content, read from its properties resource. The desktop ships every picture and
/// piece of music with the game, so there is no resource and no download: the manager is disabled.
/// </summary>
public sealed class DLCManager
{
    public DLCManager(string propertiesResource)
    {
        PropertiesResource = propertiesResource;
        ServiceSeams.Record("DLCManager " + propertiesResource);
        Log.Info("Disabling DLC: the desktop ships all of its content.");
    }

    public string PropertiesResource { get; }

    public bool IsEnabled => false;
}
