using Device.Ads;
using DUN;
using DunmereTests.Simulation;

namespace DunmereTests.Shop;

/// <summary>
/// A running headless game with the stand-in ad network scripted: its presenter and consent form answer as
/// the test says, the consent file lives in a folder of the test's own, the wall clock is fake, and the
/// game web service answers pulls with the properties the test gives.
/// </summary>
public sealed class AdRig : IDisposable
{
    readonly string _consentFolder = Path.Combine(Path.GetTempPath(), "dunmere-ads-" + Guid.NewGuid().ToString("N"));

    public AdRig(bool consented = true, AdNetworkScript? script = null)
    {
        AdLayerReset.All();
        Directory.CreateDirectory(_consentFolder);
        AdConsentSdk.Folder = _consentFolder;
        AdNetworkSdk.Script = script ?? new AdNetworkScript();
        AdNetworkSdk.Presenter = Presenter;
        AdConsentSdk.View = Form;
        if (consented)
            File.WriteAllText(Path.Combine(_consentFolder, AdConsentSdk.FileName), "consent=true\n");
        City = new CityFixture();
        MainThreadDispatcher.RecreateRunner();
        City.Popups.PopupsMayOpen = true;
    }

    public CityFixture City { get; }

    public ScriptedAdPresenter Presenter { get; } = new();

    public ScriptedAdConsentForm Form { get; } = new();

    public DUNWebService? Web { get; private set; }

    public AdProviderPool? Pool { get; private set; }

    public string ConsentFolder => _consentFolder;

    /// <summary>The web service (no pull of its own) and the pool, as the game scene makes them.</summary>
    public AdProviderPool StartPool()
    {
        Web = City.Rig.Clocks.Add<DUNWebService>("Web service");
        Pool = City.Rig.Clocks.Add<AdProviderPool>("Ad provider pool");
        Step();
        return Pool;
    }

    /// <summary>A completed pull that brought these "key = value" lines.</summary>
    public void Pull(string properties = "") => Web!.HandleReply(properties);

    /// <summary>Runs frames, each after the network's worker threads have given their answers, as a phone's quick network would.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            City.Pass(1);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!AdNetworkSdk.IsIdle && watch.ElapsedMilliseconds < 2000)
                Thread.Yield();
        }
    }

    /// <summary>Lets seconds of frame time pass (30 frames a second).</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 30));

    /// <summary>Steps until the condition holds, giving the network's worker threads a moment between frames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public IEnumerable<string> NetworkCalls(string prefix) => AdNetworkSdk.Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        City.Dispose();
        AdLayerReset.All();
        try
        {
            Directory.Delete(_consentFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
