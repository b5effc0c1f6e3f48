namespace DunmereTests.UI.Offers;

/// <summary>A more-cash-or-gold state for tests: counts the bank button.</summary>
public sealed class RecordingMoreCashGoldState : PopupBaseState, IMoreCashGoldPopup
{
    public int BankOpened { get; private set; }

    public void OpenBank() => BankOpened++;
}
