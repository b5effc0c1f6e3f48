/// <summary>Decides, from the cloud copy and the local game, which game the player continues.</summary>
public static class ConflictResolver
{
    public enum ConflictSolution
    {
        /// <summary>The cloud copy is the local game's own last push: nothing to do.</summary>
        None = 0,

        /// <summary>The two games differ and neither rule decides: the player chooses.</summary>
        AskPlayer = 1,

        /// <summary>The cloud copy is an older push of this installation: the local game stays.</summary>
        PickLocal = 2,

        /// <summary>A fresh installation and a cloud game: the cloud game is taken.</summary>
        PickCloud = 3,

        /// <summary>The cloud copy comes from a newer version of the game than this one.</summary>
        InvalidGameVersion = 4,
    }

    /// <summary>The first rule that holds decides.</summary>
    public static ConflictSolution Resolve(LocalGameState local, CloudGameState cloud)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(cloud);
        if (cloud.GameVersion > local.LocalGameVersion)
            return ConflictSolution.InvalidGameVersion;
        if (cloud.SaveGame != null && !string.IsNullOrEmpty(cloud.SaveGuid) && local.IsNewInstall)
            return ConflictSolution.PickCloud;
        if (string.Equals(cloud.SaveStateGuid, local.LocalSaveStateGuid, StringComparison.Ordinal))
            return ConflictSolution.None;
        if (string.Equals(cloud.InstallGuid, local.InstallGuid, StringComparison.Ordinal))
            return ConflictSolution.PickLocal;
        return ConflictSolution.AskPlayer;
    }
}
