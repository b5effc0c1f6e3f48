using Dunmere.Tests.Core;
using Dunmere.Tests.Persistence;
using DUN;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace Dunmere.Tests.SceneContent;

public class IslandScenesTests
{
    public static TheoryData<Island> AllIslands => new(IslandExtensions.GetIslands());

    [Theory]
    [MemberData(nameof(AllIslands))]
    public void Each_island_showcase_rebuilds_its_fixture_save_on_its_own_ground(Island island)
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        GameScenes.RegisterAll();
        Stage.Scenes.Load(island.GetSceneName() + IslandScene.FixtureSuffix);
        run.Step(3);

        IsometricGrid grid = SceneObject.FindObjectOfType<IsometricGrid>()!;
        Dictionary<string, object?> fixture = FixtureSave.GridOf(island);
        Assert.True(fixture.Count > 10);
        Assert.Equal(fixture.Count, grid.tiles.Count);
        Assert.True(grid.HasGridDeserialized);
        Assert.Equal(88, grid.sizeU);

        // Every tile stands on the island's own ground kinds, which agree with the island list.
        foreach (GridTile tile in grid.Tiles)
            Assert.NotEqual(0, tile.Element!.type);
        for (int type = 2; type < grid.AvailableElementTypes.Length; type++)
            Assert.Equal(grid.AvailableElementTypes[type], IslandExtensions.IslandsWithElementType(type).Contains(island));

        // The showcase writes nothing into the player's game.
        Assert.False(Storage.Get(StorageLifecycle.Game)!.Root.ContainsKey(IslandLayout.GridKey(island)));
        Assert.NotEmpty(SceneObject.FindObjectOfType<IslandGround>()!.Chunks);
        Assert.Equal([], run.Log.Of(LogType.Error).Concat(run.Log.Of(LogType.Warning)).ToArray());
        Assert.Empty(run.Log.Of(LogType.Exception));
    }
}
