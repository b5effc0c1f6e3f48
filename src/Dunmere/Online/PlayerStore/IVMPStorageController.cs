namespace VARNE.Cloud;

/// <summary>Hands out the player's remote stores by name.</summary>
public interface IVMPStorageController
{
    VMPStorage Get(string storageKey);
}
