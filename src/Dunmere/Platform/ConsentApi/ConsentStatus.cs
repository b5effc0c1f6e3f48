/*
 * Names a consent record's answer; Unknown is the fallback when none is stored.
 */
namespace VelmoraConsent;

public enum ConsentStatus
{
    Unknown = 0,
    Given = 1,
    Denied = 2,
}
