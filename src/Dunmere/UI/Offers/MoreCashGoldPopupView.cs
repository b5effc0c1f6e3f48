using System.Collections;
using DUN;
using Stage;
using Stage.Widgets;

/// <summary>
/// The offer shown when the player cannot pay a price: the shortfall as its title and one payment button
/// per offer (a store pack that covers it, paying with gold instead), and the way to the bank. The
/// buttons are made anew for every fill; the backing panel fits itself round them.
/// </summary>
public class MoreCashGoldPopupView : PopupBaseView
{
    /// <summary>The template every payment button is made from; it carries a <see cref="BuyMoreCurrencyButton"/>.</summary>
    public const string PaymentButtonTemplateName = "MoreCashGoldPaymentButton";

    public Label? TitleLabel { get; set; }

    public PivotGrid? Grid { get; set; }

    public EnvelopContent? Background { get; set; }

    public string PaymentButtonTemplate { get; set; } = PaymentButtonTemplateName;

    public IReadOnlyList<BuyMoreCurrencyButton.BuyMoreCurrency> paymentButtons { get; private set; } = [];

    public List<SceneObject> instances { get; } = [];

    sealed class RunState
    {
        public Action<string> ReportViewed = DUN.Analytics.IAPViewed;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>Where a store pack on offer is reported as seen; the analytics unless a test listens.</summary>
    public static Action<string> ReportViewed
    {
        get => InScope.ReportViewed;
        set => InScope.ReportViewed = value;
    }

    /// <summary>How many fits of the background ran; a test reads when it happened.</summary>
    public int BackgroundFits { get; private set; }

    IMoreCashGoldPopup? Offer => State as IMoreCashGoldPopup;

    /// <summary>Fills the popup: the title and one button per offer, in order. The sprite and pack text are the state's and not shown.</summary>
    public void UpdateInfo(string title, string? spriteName, string? iap, IReadOnlyList<BuyMoreCurrencyButton.BuyMoreCurrency> paymentOptions)
    {
        ArgumentNullException.ThrowIfNull(paymentOptions);
        if (TitleLabel != null)
            PopupKit.SetText(TitleLabel, title);
        paymentButtons = paymentOptions;
        for (int i = instances.Count - 1; i >= 0; i--)
        {
            SceneObject old = instances[i];
            old.Transform.SetParent(null, worldPositionStays: false);
            SceneObject.Destroy(old);
            instances.RemoveAt(i);
        }
        Transform? parent = Grid != null ? Grid.Transform : null;
        foreach (BuyMoreCurrencyButton.BuyMoreCurrency offer in paymentOptions)
        {
            if (parent == null || Templates.Instantiate(PaymentButtonTemplate, parent) is not { } copy)
                continue;
            if (copy.GetComponent<BuyMoreCurrencyButton>() is { } button)
                button.Data = offer;
            else
                Log.Error(PaymentButtonTemplate + " carries no BuyMoreCurrencyButton");
            if (offer.IAP && offer.StoreProduct != null)
                ReportViewed(offer.StoreProduct.Identifier);
            instances.Add(copy);
        }
        if (Grid != null)
        {
            Grid.Enabled = true;
            Grid.Reposition();
        }
        // The copies take their sizes in their first frame; the background waits for them.
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(FitBackground());
        else
            FitNow();
    }

    IEnumerator FitBackground()
    {
        yield return null;
        yield return null;
        FitNow();
    }

    void FitNow()
    {
        BackgroundFits++;
        Background?.ExecuteNow();
    }

    public void OnGoToBankClicked() => Offer?.OpenBank();

    public override void OnCloseClicked() => PopupState?.ClosePopup(null, true, false);
}
