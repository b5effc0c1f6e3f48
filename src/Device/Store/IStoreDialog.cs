namespace Device.Store;

/// <summary>The store's own purchase dialog: shows the product and its price and answers once.</summary>
public interface IStoreDialog
{
    /// <summary>Shows the dialog for the product; <paramref name="answered"/> runs once, on the main thread, with the player's choice.</summary>
    void Show(StoreProductMetadata product, Action<StoreDialogAnswer> answered);
}
