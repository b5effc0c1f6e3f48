/*
 * Gives a showcase building a line of text and keeps all such lines arranged together. On start a
 * label creates its text object and joins a list shared through the scoped RunState. The first
 * label updated in a frame hands the active ones to LabelLayout, and each label rewrites its own
 * text in the late update. Without a font a label has no text object, stays out of the list and
 * does nothing.
 */
using System.Globalization;
using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>A line of text under a showcase building: residents and places, staff and jobs with the profit so far, or happiness.</summary>
public sealed class CityLifeLabel : Component
{
    static readonly Vector3 Rest = new(0f, 18f, -1f);

    sealed class RunState
    {
        public readonly List<CityLifeLabel> _shown = new();
        /// <summary>
        /// Starts at -1, which matches no frame number, so the first update lays out the labels.
        /// </summary>
        public int _laidOutFrame = -1;
        public Font? _font;
        public bool _fontTried;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<CityLifeLabel> _shown => InScope._shown;
    static ref int _laidOutFrame => ref InScope._laidOutFrame;
    static ref Font? _font => ref InScope._font;
    static ref bool _fontTried => ref InScope._fontTried;

    TextRenderer? _text;
    Building? _building;

    protected override void OnStarted()
    {
        // The flag is set before loading, so a font that comes back null is not looked for again
        // by each new label; they leave at the null check below.
        if (!_fontTried)
        {
            _fontTried = true;
            _font = Font.Load(Path.Combine(TextAssets.RootPath, "fonts", "Nunito-ExtraBold.ttf"));
        }
        if (_font == null)
            return;
        _building = GetComponent<Building>();
        var o = new SceneObject("Label", Transform);
        o.Transform.LocalPosition = Rest;
        _text = o.AddComponent<TextRenderer>();
        _text.Font = _font;
        _text.FontSize = 20;
        _text.Color = Color.White;
        _text.OutlineColor = new Color(0.08f, 0.16f, 0.24f, 1f);
        _text.OutlineWidth = 2f;
        _text.SortingLayerName = SortingLayers.UI;
        _shown.Add(this);
    }

    protected override void OnDestroyed() => _shown.Remove(this);

    protected override void OnUpdate()
    {
        // The first label of a frame lays out all of them, from the texts the last frame wrote.
        if (_laidOutFrame == Time.FrameCount)
            return;
        _laidOutFrame = Time.FrameCount;
        // Entries without a text object must go first, because the next line reads _text on what
        // remains. Inactive labels stay in the list and are only left out of this layout.
        _shown.RemoveAll(l => l._text == null);
        LabelLayout.Apply(_shown.Where(l => l._text!.SceneObject.ActiveInHierarchy).Select(l => (l._text!, Rest)).ToList());
    }

    /// <summary>The labels' text rectangles on screen now, in world units.</summary>
    public static IEnumerable<Bounds> Shown => _shown.Where(l => l._text != null && l._text.Text.Length > 0).Select(l => l._text!.Bounds);

    protected override void OnLateUpdate()
    {
        if (_text == null || _building == null)
            return;
        // A building not in its Normal state shows the state's name; otherwise the first matching
        // type decides. A shop's ready cash is its profit scaled by elapsed time and rounded: a
        // Profit of 300 at 50 percent gives 300 * 0.50 = 150.
        _text.Text = _building.state != DUNEnums.BuildingState.Normal
            ? _building.state.ToString()
            : _building switch
            {
                DUNPort port => string.Format(CultureInfo.InvariantCulture, "port: {0}/{1} staff, {2}", port.Employees, port.MaxEmployees,
                    port.HasTimeLeft ? "boat out" : port.Profit.GetValue(DUNGameState.CashCurrency) + " cash per trip"),
                DUNUnlockBuilding pier => pier.IsUpgrading ? "opening " + pier.unlocksIsland
                    : pier.Activated ? pier.unlocksIsland + " island is open" : "opens " + pier.unlocksIsland,
                DUNResidentialBuilding house => string.Format(CultureInfo.InvariantCulture, "{0}/{1} residents", house.People, house.MaxPeople),
                DUNCommercialBuilding shop => string.Format(CultureInfo.InvariantCulture, "{0}/{1} staff, {2} cash ready", shop.Employees, shop.MaxEmployees,
                    (shop.Profit * (shop.ProfitTimePercentage * 0.01m))!.Round().GetValue(DUNGameState.CashCurrency)),
                DUNCommunityBuilding hall => string.Format(CultureInfo.InvariantCulture, "+{0} happiness", hall.Happiness),
                _ => string.Empty,
            };
    }
}
