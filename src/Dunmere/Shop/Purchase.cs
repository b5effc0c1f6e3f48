namespace DUN;

/// <summary>
/// One paid purchase of a catalogue product, with the store's transaction id; <see cref="Restored"/>
/// when the store delivers it again at a start because the game had not finished with it.
/// </summary>
public sealed class Purchase
{
    public Purchase(KORALStoreProduct product, string transactionId, bool restored = false)
    {
        Product = product ?? throw new ArgumentNullException(nameof(product));
        TransactionId = transactionId ?? throw new ArgumentNullException(nameof(transactionId));
        Restored = restored;
    }

    public KORALStoreProduct Product { get; }

    public string TransactionId { get; }

    public bool Restored { get; }

    public override string ToString() => "[Purchase: " + Product.Identifier + " " + TransactionId + (Restored ? " restored]" : "]");
}
