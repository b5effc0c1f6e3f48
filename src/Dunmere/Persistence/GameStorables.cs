using VARNEEngine;

namespace VARNE.Storage;

/// <summary>
/// Every stored class of the game, in one table that <see cref="StorableRegistry"/> reads before it
/// answers its first question. A class that registered itself on first use would be unknown to a save
/// read before that use and would come back as a plain map, so no stored class registers itself.
/// Add each new stored class of the game here; a test fails for any stored class missing.
/// </summary>
internal static class GameStorables
{
    /// <summary>The stored classes with the factory that makes an empty one for the reader to fill.</summary>
    internal static readonly IReadOnlyList<(Type Type, Func<IStorable> Create)> All =
    [
        Entry<Currencies>(),
        Entry<Daily.Day>(),
        Entry<DUNAdBuildingEffectManager.AdBuildingEffects>(),
        Entry<BankAdBuildingEffect>(),
        Entry<CinemaAdBuildingEffect>(),
        Entry<ConstructionTrailerAdBuildingEffect>(),
        Entry<ExpirableCrane>(),
        Entry<DUNBuilderManager.ExpirableCranes>(),
        Entry<ZedrinServerEventHandler.StorableStringList>(),
        Entry<VARNE.Cloud.AccessToken>(),
        Entry<VARNE.Cloud.ScoreRecord>(),
        Entry<VARNE.Cloud.LeaderboardEntry>(),
        Entry<VARNE.Cloud.Leaderboard>(),
        Entry<VARNE.Cloud.Leaderboard.Entries>(),
        Entry<VARNE.Cloud.LeaderboardController.Leaderboards>(),
        Entry<VisitingIsland>(),
        Entry<IslandData>(),
        Entry<StorableStringDict>(),
        Entry<FreeBuildingReward>(),
        Entry<XPBoostReward>(),
        Entry<VARNE.Cloud.Friend>(),
        Entry<VARNE.Cloud.GameInfo>(),
        Entry<VARNE.Cloud.Gift>(),
    ];

    static (Type, Func<IStorable>) Entry<T>()
        where T : IStorable, new() => (typeof(T), static () => new T());
}
