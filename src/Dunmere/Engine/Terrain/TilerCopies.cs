using System.Numerics;
using System.Reflection;
using Stage;

namespace VARNEEngine;

/// <summary>
/// What the four tilers share: the checks on the object they repeat, making one stripped copy of it at a
/// cell, and handing the copies to the object once all exist.
/// </summary>
internal static class TilerCopies
{
    /// <summary>The renderer and sprite that every tiler needs; throws before any copy is made.</summary>
    public static SpriteRenderer RequireSprite(Component tiler)
    {
        SpriteRenderer renderer = tiler.SceneObject.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException("The tiled object '" + tiler.SceneObject.Name + "' has no sprite renderer.");
        if (renderer.Sprite is null)
            throw new InvalidOperationException("The sprite renderer of the tiled object '" + tiler.SceneObject.Name + "' has no sprite.");
        return renderer;
    }

    public static void RequireAtLeastOne(int tiles, string field)
    {
        if (tiles < 1)
            throw new ArgumentException("Number of tiles must be at least 1", field);
    }

    /// <summary>
    /// A copy of the tiler's object at a world position with no rotation. The picture always comes along;
    /// the object's other behaviours come along only when scripts are copied, and the copy's own tiler never
    /// does (it would tile again).
    /// </summary>
    public static SceneObject Copy(Component tiler, SpriteRenderer source, bool doNotCopyScripts, Vector3 position, string name)
    {
        SceneObject original = tiler.SceneObject;
        var copy = new SceneObject(name) { Tag = original.Tag };
        copy.Transform.Position = position;
        copy.Transform.LocalRotationZ = 0f;
        copy.Transform.LocalScale = original.Transform.LossyScale;
        SpriteRenderer renderer = copy.AddComponent<SpriteRenderer>();
        renderer.Sprite = source.Sprite;
        renderer.Color = source.Color;
        renderer.FlipX = source.FlipX;
        renderer.FlipY = source.FlipY;
        renderer.SortingLayerName = source.SortingLayerName;
        renderer.SortingOrder = source.SortingOrder;
        renderer.CameraLayer = source.CameraLayer;
        renderer.Material = source.Material;
        renderer.Enabled = true;
        if (doNotCopyScripts)
            return copy;
        foreach (Component behaviour in original.GetComponents<Component>())
        {
            if (behaviour is Transform or Renderer || ReferenceEquals(behaviour, tiler))
                continue;
            if (copy.AddComponent(behaviour.GetType()) is { } added)
                CopyFields(behaviour, added);
        }
        return copy;
    }

    /// <summary>The scene-set (public) fields of a behaviour, copied as they stand.</summary>
    static void CopyFields(Component from, Component to)
    {
        for (Type? type = from.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly)
                    field.SetValue(to, field.GetValue(from));
            }
        }
    }

    /// <summary>Makes every copy a child of the tiled object, keeping where it stands.</summary>
    public static void Adopt(Component tiler, List<SceneObject> copies)
    {
        foreach (SceneObject copy in copies)
            copy.Transform.SetParent(tiler.Transform, worldPositionStays: true);
    }

    public static Vector3 HalfSize(SpriteRenderer renderer) => renderer.Sprite!.LocalBounds.Extents;
}
