namespace VelmoraConsent;

/// <summary>The identifiers a consent applies to; compared field by field with ordinal text equality.</summary>
public sealed record ConsentIds(
    string? InstallId,
    string? SaveId,
    string? AdvertisingId,
    string? VendorId,
    string? ZedrinFriendCode,
    string? FacebookId,
    string? GooglePlayId,
    string? GameCenterId,
    string? SignInWithAppleId)
{
    /// <summary>Builds the identifiers from the install id; the sign-in identifiers stay absent.</summary>
    public sealed class Builder(string? installId)
    {
        string? _saveId;
        string? _advertisingId;
        string? _vendorId;
        string? _friendCode;

        public Builder SetSaveId(string? id)
        {
            _saveId = id;
            return this;
        }

        public Builder SetAdvertisingId(string? id)
        {
            _advertisingId = id;
            return this;
        }

        public Builder SetVendorId(string? id)
        {
            _vendorId = id;
            return this;
        }

        public Builder SetZedrinApiFriendCode(string? code)
        {
            _friendCode = code;
            return this;
        }

        public ConsentIds Build() => new(installId, _saveId, _advertisingId, _vendorId, _friendCode, null, null, null, null);
    }
}
