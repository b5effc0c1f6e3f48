using System.Security.Cryptography;
using System.Text;
using Stage;

namespace Device.KeyStore;

/// <summary>
/// AES-GCM under a random 256-bit key of this install, kept in a file only the user may read (mode 0600
/// on Unix) in the config folder. The desktop's stand-in for a phone's platform key store: what it keeps
/// is unreadable from a copied save alone. A protected value is "kv1:" and the base64 of nonce, tag and
/// cipher text; one that does not decrypt reads as empty, never as an exception.
/// </summary>
public sealed class FileKeyStore : IKeyStore
{
    public const string Prefix = "kv1:";
    public const string DefaultFileName = "keystore.key";

    const int KeyBytes = 32;
    const int NonceBytes = 12;
    const int TagBytes = 16;

    readonly string _path;
    byte[]? _key;

    public FileKeyStore(string path) => _path = path ?? throw new ArgumentNullException(nameof(path));

    /// <summary>The store whose key lies in the config folder.</summary>
    public static FileKeyStore InConfigFolder() => new(Path.Combine(DataFolders.ConfigPath, DefaultFileName));

    public string KeyPath => _path;

    public string Protect(string plain)
    {
        if (string.IsNullOrEmpty(plain))
            return string.Empty;
        byte[] key = Key(create: true)!;
        byte[] text = Encoding.UTF8.GetBytes(plain);
        byte[] packed = new byte[NonceBytes + TagBytes + text.Length];
        Span<byte> nonce = packed.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagBytes);
        aes.Encrypt(nonce, text, packed.AsSpan(NonceBytes + TagBytes), packed.AsSpan(NonceBytes, TagBytes));
        return Prefix + Convert.ToBase64String(packed);
    }

    public bool TryUnprotect(string stored, out string plain)
    {
        plain = string.Empty;
        if (string.IsNullOrEmpty(stored))
            return true;
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal))
            return false;
        byte[] key = Key(create: false) ?? [];
        try
        {
            byte[] packed = Convert.FromBase64String(stored[Prefix.Length..]);
            if (key.Length != KeyBytes || packed.Length < NonceBytes + TagBytes)
                throw new CryptographicException("no key, or the value is too short");
            byte[] text = new byte[packed.Length - NonceBytes - TagBytes];
            using var aes = new AesGcm(key, TagBytes);
            aes.Decrypt(packed.AsSpan(0, NonceBytes), packed.AsSpan(NonceBytes + TagBytes), packed.AsSpan(NonceBytes, TagBytes), text);
            plain = Encoding.UTF8.GetString(text);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Log.Error($"A protected value does not decrypt with the key {_path} ({e.Message}); it reads as empty.");
        }
        return true;
    }

    byte[]? Key(bool create)
    {
        if (_key != null)
            return _key;
        try
        {
            if (File.Exists(_path))
            {
                byte[] read = File.ReadAllBytes(_path);
                if (read.Length == KeyBytes)
                    return _key = read;
                Log.Error($"The key file {_path} holds {read.Length} bytes, not {KeyBytes}; {(create ? "a new key replaces it" : "nothing it protected can be read")}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The key file {_path} cannot be read: {e.Message}.");
            if (!create)
                return null;
        }
        if (!create)
            return null;
        byte[] key = RandomNumberGenerator.GetBytes(KeyBytes);
        Write(key);
        return _key = key;
    }

    void Write(byte[] key)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        string temporary = _path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        // Created readable by the user only, so the key is never for a moment open to others.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(key);
            stream.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, _path, overwrite: true);
    }
}
