/// <summary>What the more-cash-or-gold view asks of its popup state.</summary>
public interface IMoreCashGoldPopup
{
    /// <summary>The bank button: closes the popup and opens the shop on its gold.</summary>
    void OpenBank();
}
