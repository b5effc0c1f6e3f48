using Device.KeyStore;
using VARNE.Cloud;
using VARNE.Storage;

/// <summary>Reads the player-name account back as a fresh start does: the stored record through the key store.</summary>
internal static class AccountChild
{
    public static int Run(string dataFolder, string keyFile)
    {
        Storage.UseDataFolder(dataFolder);
        var controller = new PlayernameController("koralune-local", 93965, "vendor", "http://127.0.0.1:9/accounts", new FileKeyStore(keyFile));
        Console.WriteLine("installUuid=" + controller.InstallUuid);
        Console.WriteLine("installSecret=" + controller.InstallSecret);
        Console.WriteLine("playerName=" + controller.PlayerName);
        Console.WriteLine("loggedIn=" + controller.IsPlayerLoggedIn);
        Console.WriteLine("linked=" + controller.IsLinkedToPlayerName);
        return 0;
    }
}
