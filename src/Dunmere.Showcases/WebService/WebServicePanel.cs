/*
 * Shows the state of the DUNWebService on the same object as six lines of text, and pays the
 * currencies the server still owes into the game state's balance. OnStarted subscribes to the
 * service's pull event, shows the spinner if nothing has been pulled before, and creates the
 * lines. OnUpdate handles F5 and a failed first attempt, while OnLateUpdate rewrites the texts.
 * OnPulled, raised by the service, counts the pull and makes the payment. The service is looked up
 * once, so it has to be on the object before this component starts.
 */
using System.Globalization;
using System.Numerics;
using Stage;
using VARNEEngine;
using VelmoraNativeBindings;

namespace DUN;

/// <summary>
/// Lines of text about the web service in the middle of the window, and what the island controller does
/// after a pull until the shell exists: pay the undelivered currencies into the balance and clear them.
/// </summary>
public sealed class WebServicePanel : Component
{
    /// <summary>
    /// OnLateUpdate writes indices 0 to 5 and checks only for an empty list, so a smaller count
    /// would throw there.
    /// </summary>
    const int LineCount = 6;

    /// <summary>
    /// Stays empty when the service or the font is missing, which OnLateUpdate takes as nothing to
    /// draw.
    /// </summary>
    readonly List<TextRenderer> _lines = [];
    DUNWebService? _service;
    /// <summary>
    /// True only between this panel's own show and hide, so one show is matched by one hide.
    /// </summary>
    bool _spinnerShown;
    int _pulls;

    /// <summary>The text of each line, for a look in tests.</summary>
    public IEnumerable<string> Lines => _lines.Select(l => l.Text);

    protected override void OnStarted()
    {
        _service = GetComponent<DUNWebService>();
        if (_service == null)
            return;
        // Subscribed before the font is loaded, so a missing font costs only the text: pulls are
        // still counted and paid.
        _service.PullRequestCompleted += OnPulled;
        if (!_service.HasPulled)
        {
            NativeBindings.Instance?.ShowSpinner();
            _spinnerShown = true;
        }

        Font? font = Font.Load(Path.Combine(TextAssets.RootPath, "fonts", "Nunito-ExtraBold.ttf"));
        if (font == null)
            return;
        for (int i = 0; i < LineCount; i++)
        {
            var line = new SceneObject("Line " + i).AddComponent<TextRenderer>();
            line.Font = font;
            line.FontSize = i == 0 ? 40 : 28;
            line.Color = Color.White;
            line.OutlineColor = new Color(0.08f, 0.16f, 0.24f, 1f);
            line.OutlineWidth = 2f;
            line.SortingLayerName = SortingLayers.UI;
            line.Transform.Position = new Vector3(0, 150 - i * 52, 0);
            _lines.Add(line);
        }
    }

    protected override void OnUpdate()
    {
        if (_service == null)
            return;
        if (Input.GetKeyDown(KeyCode.F5))
            _service.ForcePullRequest();
        // A failed first pull leaves the game playable: the spinner goes once the first attempt is over.
        if (_spinnerShown && _service.ExtraWait > 0)
            HideSpinner();
    }

    protected override void OnLateUpdate()
    {
        if (_service == null || _lines.Count == 0)
            return;
        DUNGameState? state = DUNGameState.InstanceIfAvailable;
        Currencies balance = state?.Balance.Round() ?? new Currencies();
        _lines[0].Text = "Game web service";
        _lines[1].Text = "server: " + ZedrinServerUrl.ServerAddress;
        _lines[2].Text = _service.UserKey.Length > 0
            ? string.Format(CultureInfo.InvariantCulture, "friend code {0}, user id {1}", _service.UserKey, _service.UserId)
            : "no friend code yet";
        _lines[3].Text = string.Format(CultureInfo.InvariantCulture, "gold {0}   cash {1}   cranes {2}",
            balance.GetValue(DUNGameState.GoldCurrency), balance.GetValue(DUNGameState.CashCurrency), DUNBuilderManager.InstanceIfAvailable?.MaxBuildCount ?? 0);
        // A completed pull takes precedence over ExtraWait, so a later failure does not bring back
        // the first-pull messages.
        _lines[4].Text = _pulls > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} pull(s) this session, session {1}", _pulls, _service.SessionsPlayed)
            : _service.ExtraWait > 0 ? "the server did not answer; trying again" : "waiting for the first pull";
        _lines[5].Text = "F5: pull now";
    }

    protected override void OnDestroyed()
    {
        if (_service != null)
            _service.PullRequestCompleted -= OnPulled;
        // Without this, a panel destroyed before the first answer would leave the spinner showing.
        HideSpinner();
    }

    void OnPulled()
    {
        _pulls++;
        HideSpinner();
        DUNWebService service = _service!;
        Log.Info($"Pulled from the game server: friend code {service.UserKey}, user id {service.UserId}");
        // Without a game state the method returns before clearing, so the amounts stay with the
        // service for a later pull to pay.
        if (service.Undelivered.IsEmpty() || DUNGameState.InstanceIfAvailable is not { } state)
            return;
        Currencies before = state.Balance.Round();
        Currencies delivered = new(service.Undelivered);
        state.GiveCurrencies(delivered);
        // Cleared right after the payment; amounts left here would be paid again at the next pull.
        service.ClearUndelivered();
        Currencies after = state.Balance.Round();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Delivered {0:0.##} gold and {1:0.##} cash from the game server: gold {2:0.##} -> {3:0.##}, cash {4:0.##} -> {5:0.##}",
            delivered.GetValue(DUNGameState.GoldCurrency), delivered.GetValue(DUNGameState.CashCurrency),
            before.GetValue(DUNGameState.GoldCurrency), after.GetValue(DUNGameState.GoldCurrency),
            before.GetValue(DUNGameState.CashCurrency), after.GetValue(DUNGameState.CashCurrency)));
    }

    void HideSpinner()
    {
        if (!_spinnerShown)
            return;
        _spinnerShown = false;
        NativeBindings.Instance?.HideSpinner();
    }
}
