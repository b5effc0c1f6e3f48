using System.Security.Cryptography;
using System.Text;

namespace DunmereServer;

/// <summary>
/// How the server keeps credentials: passwords and install secrets as salted PBKDF2 (SHA-256) hashes,
/// and the random tokens it hands out as SHA-256 hashes (they are long random values, so a plain hash
/// is as strong as a slow one). Nothing kept lets the database alone give a credential back.
/// </summary>
public static class SecretHash
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;
    public const int TokenBytes = 32;

    /// <summary>A new salt and the PBKDF2 hash of the secret under it.</summary>
    public static (byte[] Salt, byte[] Hash) Make(string secret, int iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(secret, salt, iterations));
    }

    /// <summary>Whether the secret gives the stored hash, compared in fixed time.</summary>
    public static bool Matches(string secret, byte[] salt, byte[] hash, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(secret, salt, iterations), hash);

    /// <summary>A new random token: URL-safe text of 32 random bytes.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] OfToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token ?? string.Empty));

    static byte[] Derive(string secret, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret ?? string.Empty), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
