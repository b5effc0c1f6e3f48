namespace VARNE.Cloud.Crypto;

/// <summary>The cloud framework's name for the framework's SHA-256 digest; it behaves identically.</summary>
public sealed class Sha256 : VARNE.Core.Crypto.Sha256
{
}
