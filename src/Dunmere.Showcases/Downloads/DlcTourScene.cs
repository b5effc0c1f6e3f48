using Pell.DLC;
using Stage;
using VARNE.Core;

namespace DUN;

/// <summary>
/// An island as a new player meets its downloadable content, against the content server the online
/// settings name: the island with the game's interface and the manager the loading screen would have
/// registered. "Mediterranean.Dlc" lets the prompt come; ".Download" also answers it with both kinds and
/// confirms a missing network; ".Retry" retries a failed download and finishes; ".View" shows the
/// island's background picture without the ground painted over it.
/// </summary>
public sealed class DlcTourScene : IslandScene
{
    readonly string _step;

    public DlcTourScene(string step = "")
        : base(global::Island.Mediterranean)
    {
        _step = step;
    }

    public override string Name => "Mediterranean.Dlc" + (_step.Length > 0 ? "." + _step : string.Empty);

    protected override void Build(Scene scene)
    {
        if (!ServiceLocator.WasRegistered<DLCManager>())
            ServiceLocator.RegistorServiceObject(new DLCManager("dlc.properties"));
        base.Build(scene);
    }

    protected override void Dress(AssembledIsland island)
    {
        ArgumentNullException.ThrowIfNull(island);
        // The view step shows the sea picture alone: the island's painted ground covers most of it in play.
        if (_step != "View")
        {
            Stage.Widgets.Label.DefaultFonts ??= PopupKit.Fonts;
            GameLocalization.Install();
            GUIView.PopupCount = 0;
            GameUIBuilder.Build();
        }
        new SceneObject("DlcTourScript").AddComponent<DlcTourScript>().step = _step;
    }
}
