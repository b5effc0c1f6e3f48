using Stage;

namespace DUN;

/// <summary>
/// The scene of a visit to another player's island: a container that puts the read-only copy of the
/// islands manager's island in its place. The island's ground is painted while the scene prepares.
/// </summary>
public sealed class VisitingIslandScene : SceneDefinition
{
    public override string Name => DUNIslandsManager.VisitingIslandSceneName;

    protected override IEnumerable<float> Prepare()
    {
        Island island = DUNIslandsManager.CurrentIsland;
        return island.IsValid() ? IslandScene.PrepareGround(IslandOptions.ForIsland(island), int.MaxValue) : [];
    }

    protected override void Build(Scene scene)
    {
        ReadOnlyIslands.Register();
        new SceneObject("IslandContainer").AddComponent<DUNIslandContainer>();
    }
}
