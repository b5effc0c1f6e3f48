using System.Globalization;
using Stage;

public partial class PopupManager
{
    /// <summary>The generic popup's picture for a screen that is not in the game yet.</summary>
    public const string StandInSprite = "icon";

    /// <summary>
    /// Asks, first in the queue, for the popup whose state class is <paramref name="stateName"/>. While the
    /// game has no such screen, the generic popup names the feature instead, so the button that asked
    /// still answers the player.
    /// </summary>
    public void RequestFirstPopupOrStandIn(string stateName, string featureKey, Action<object>? opened = null) =>
        RequestOrStandIn(stateName, featureKey, opened, first: true);

    /// <summary>As <see cref="RequestFirstPopupOrStandIn"/>, at the end of the queue.</summary>
    public void RequestPopupOrStandIn(string stateName, string featureKey, Action<object>? opened = null) =>
        RequestOrStandIn(stateName, featureKey, opened, first: false);

    /// <summary>True when the state machine has a screen of that state class.</summary>
    public bool HasPopupState(string stateName) => _fsm != null && _fsm.States.ContainsKey(stateName);

    void RequestOrStandIn(string stateName, string featureKey, Action<object>? opened, bool first)
    {
        if (_fsm != null && _fsm.States.TryGetValue(stateName, out State? state))
        {
            if (first)
                RequestFirstPopup(state.GetType(), opened);
            else
                RequestPopup(state.GetType(), opened);
            return;
        }
        Log.Info($"{stateName} is not in the game yet; the generic popup stands in for it.");
        string title = Localization.GetText(featureKey);
        string body = string.Format(CultureInfo.CurrentCulture, Localization.GetText("hud_coming_soon"), title);
        if (first)
            RequestFirstGenericPopup(StandInSprite, title, body, Localization.GetText("ok"), null, null, null, null, true);
        else
            RequestGenericPopup(StandInSprite, title, body, Localization.GetText("ok"), null, null, null, null, true);
    }
}
