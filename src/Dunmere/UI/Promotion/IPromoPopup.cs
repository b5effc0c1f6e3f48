/// <summary>What the promotion view asks of its popup state.</summary>
public interface IPromoPopup
{
    /// <summary>Opens the promoted game's page in the store.</summary>
    void OpenPromoInStore();
}
