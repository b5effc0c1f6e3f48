namespace Device.KeyStore;

/// <summary>Keeps credentials protected at rest: text in, protected text out, and back.</summary>
public interface IKeyStore
{
    /// <summary>The protected form of a text; an empty text stays empty.</summary>
    string Protect(string plain);

    /// <summary>
    /// The text of a protected value. False when the value is not in this store's protected form (so a
    /// caller can tell a plain value stored before protection began); a protected value that does not
    /// decrypt (another install's, damaged) gives true and an empty text, and is logged.
    /// </summary>
    bool TryUnprotect(string stored, out string plain);
}
