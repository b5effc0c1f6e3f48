using VARNE.Storage;

namespace DUN;

/// <summary>
/// How <see cref="IslandLife"/> dresses an island: where the scenery's record is kept, where chance comes
/// from, the climate, and whether the special buildings are placed. A game island takes the defaults; a
/// showcase keeps its record in the session and seeds its chance so it looks the same each time.
/// </summary>
public sealed record IslandLifeSettings
{
    /// <summary>The lifecycle the scenery's record lives in: the player's game unless told.</summary>
    public StorageLifecycle SceneryLifecycle { get; init; } = StorageLifecycle.Game;

    /// <summary>The scenery record's key; the island's scene name and "Scenery" when null.</summary>
    public string? SceneryKey { get; init; }

    /// <summary>Seeds every manager's chance from this number; the game's shared chance when null.</summary>
    public int? Seed { get; init; }

    /// <summary>The climate; the island's own from the content when null.</summary>
    public IslandClimate? Climate { get; init; }

    /// <summary>Whether the island's special buildings are kept in their places (it takes the island's controller).</summary>
    public bool SpecialBuildings { get; init; } = true;

    /// <summary>The start of the game-state keys under which the balloons keep their last showing and tap.</summary>
    public string BalloonKeyPrefix { get; init; } = "Balloon";
}
