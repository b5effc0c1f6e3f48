/*
 * Waits in OnUpdate until the grid has read its save and a builder is set, then does all its work
 * in a single pass. That pass unlocks the bought cells, lays the ring and the walkway through Lay,
 * hangs smoke on the larger buildings and sets the rain. The templates and the weather manager are
 * optional, but they are read only in that pass, so they must be assigned before it.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Finishes the living island once its grid is back: lays a ring of roads and a walkway round the town,
/// puts smoke on the chimneys, and starts a heavy rain at once so the window shows it within a second.
/// </summary>
public sealed class IslandLifeDressing : Component
{
    public IsometricGrid? grid;
    public Builder? builder;
    public DUNWeatherManager? weather;
    public SceneObject? roadTemplate;
    public SceneObject? walkwayTemplate;

    bool _dressed;

    public int RoadsLaid { get; private set; }

    protected override void OnUpdate()
    {
        if (_dressed || grid == null || builder == null || !grid.HasGridDeserialized)
            return;
        // Set before the work starts, so the pass is not repeated in later frames.
        _dressed = true;
        for (int v = 0; v < grid.sizeV; v++)
        {
            for (int u = 0; u < grid.sizeU; u++)
            {
                if (IslandPlayDressing.IsBought(u, v))
                    grid[u, v].unlocked = true;
            }
        }
        if (roadTemplate != null)
        {
            // Corners (38,37) and (54,53) span 17 by 17 cells, so the outline has 64 cells, less
            // those Lay skips.
            Ring(roadTemplate, 38, 37, 54, 53);
        }
        if (walkwayTemplate != null)
        {
            // The walkway runs two rows beyond the ring's edge at v 53; the two single cells at v
            // 54 join its ends to that edge.
            for (int u = 40; u <= 52; u++)
                Lay(walkwayTemplate, u, 55);
            Lay(walkwayTemplate, 40, 54);
            Lay(walkwayTemplate, 52, 54);
        }
        foreach (Building building in grid.SceneObject.GetComponentsInChildren<Building>())
        {
            // Scenery also counts as a Building here, so it is excluded by type; the size test
            // leaves out anything one cell wide in u.
            if (building is Scenery || building.tile == null || building.tile.Size.u < 2)
                continue;
            AddSmoke(building);
        }
        if (weather != null)
            weather.PrecipitationPercentage = 0.97f;
    }

    void Ring(SceneObject template, int u0, int v0, int u1, int v1)
    {
        for (int u = u0; u <= u1; u++)
        {
            Lay(template, u, v0);
            Lay(template, u, v1);
        }
        // Starts after v0 and stops before v1, because the rows above already cover the corners.
        for (int v = v0 + 1; v < v1; v++)
        {
            Lay(template, u0, v);
            Lay(template, u1, v);
        }
    }

    void Lay(SceneObject template, int u, int v)
    {
        if (!grid!.IsWithinBounds(u, v))
            return;
        GridElement element = grid[u, v];
        // Occupied and water cells are left as they are, so the ring may have gaps where the town
        // or the shore is in the way.
        if (element.tile != null || element.type == (int)DUNEnums.ElementType.Water)
            return;
        // Counts only successful builds, and walkway cells as well as roads.
        if (builder!.BuildAt(template, new GridIndex(u, v), false, true))
            RoadsLaid++;
    }

    static void AddSmoke(Building building)
    {
        Renderer? renderer = building.tile!.spriteRenderer;
        if (renderer == null)
            return;
        Bounds bounds = renderer.Bounds;
        var o = new SceneObject("Smoke", building.Transform);
        // Kept inactive until the particle system and the Smoke component are configured, so
        // neither starts with half its settings.
        o.SetActive(false);
        // Places the smoke right of the middle and just under the sprite's top: with a half width
        // of 100, it sits 35 units right of centre and 6 below the top edge.
        o.Transform.Position = new Vector3(bounds.Center.X + (bounds.Extents.X * 0.35f), bounds.Max.Y - 6f, bounds.Center.Z);
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.Sprite = LifePuffSprite;
        ps.SortingLayerName = SortingLayers.World;
        ParticleSettings s = ps.Settings;
        s.RateOverTime = 3f;
        s.Lifetime = new MinMax(2.5f, 3.5f);
        s.StartSpeed = new MinMax(16f, 24f);
        s.SpreadDegrees = 14f;
        s.StartSize = new MinMax(10f, 14f);
        s.EndSizeFactor = 3f;
        s.EndColor = new Color(1f, 1f, 1f, 0f);
        s.Drift = new Vector2(12f, 0f);
        // Derived from name and position, so a building gets the same seed on each run while
        // neighbours tend to differ.
        ps.Seed = building.SceneObject.Name.Length + (int)bounds.Center.X;
        Smoke smoke = o.AddComponent<Smoke>();
        smoke.parent = building.tile.SceneObject;
        smoke.RandomRateSpan = 6f;
        o.SetActive(true);
        // A fresh chimney has nothing to show for the first seconds; a puff or two makes it read at once.
        ps.Emit(4);
    }

    static Sprite LifePuffSprite => LifeArt.Puff;
}
