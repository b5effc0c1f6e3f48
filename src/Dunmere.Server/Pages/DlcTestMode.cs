namespace DunmereServer;

/// <summary>How the content server answers the next downloads, for trying the game's failure paths.</summary>
public enum DlcTestMode
{
    Normal,
    Short,
    WrongChecksum,
    ServerError,
    Stall,
}
