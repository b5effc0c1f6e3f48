namespace Device.Store;

/// <summary>The player's answer in the store's purchase dialog; <see cref="Never"/> is a dialog that is left open.</summary>
public enum StoreDialogAnswer
{
    Buy,
    Cancel,
    Decline,
    Never,
}
