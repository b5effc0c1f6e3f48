using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// An island made by <see cref="IslandFactory"/>, still asleep: its root and every part the options asked
/// for, so the caller can add what is its own before <see cref="Activate"/> wakes the island.
/// </summary>
public sealed class AssembledIsland
{
    public required SceneObject Root { get; init; }

    /// <summary>The controller <see cref="IslandOptions.AddController"/> added first to the root, if any.</summary>
    public Component? Controller { get; init; }

    /// <summary>The inactive object under which prototypes live, so they are never drawn themselves.</summary>
    public required Transform Holder { get; init; }

    public required SceneObjectManager Registry { get; init; }

    public required Camera Camera { get; init; }

    public required IsometricIsland Island { get; init; }

    public required Builder Builder { get; init; }

    public required IsometricGrid Grid { get; init; }

    public required Serializing GridSerializing { get; init; }

    public GridOverlay? Overlay { get; init; }

    public IslandGround? Ground { get; init; }

    public IslandInput? Input { get; init; }

    public Destroyer? Destroyer { get; init; }

    public DUNExpansions? Expansions { get; init; }

    public DUNIslandState? State { get; init; }

    public DUNBuilderManager? Cranes { get; init; }

    /// <summary>The registry's template of that name (registered from the options or since).</summary>
    public SceneObject? Template(string name) => Registry.GetTemplateWithName(name);

    /// <summary>Makes a prototype of a registered engine template under the holder and adds it to the registry.</summary>
    public SceneObject? AddTemplate(string name)
    {
        SceneObject? prototype = TemplateObjects.Prototype(name, Holder);
        if (prototype != null)
            Registry.additionalTemplates.Add(prototype);
        return prototype;
    }

    /// <summary>Wakes the island: its components are created and its grid reads its map on the next frame.</summary>
    public void Activate() => Root.SetActive(true);
}
