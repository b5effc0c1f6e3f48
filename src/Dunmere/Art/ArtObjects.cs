using Stage;

namespace DUN;

/// <summary>The object a drawn picture stands on: what every picture template of the art starts from.</summary>
public static class ArtObjects
{
    /// <summary>An inactive object named <paramref name="name"/> that shows <paramref name="sprite"/> on the layer.</summary>
    public static SceneObject Sprite(string name, Sprite sprite, out SpriteRenderer renderer, string layer = SortingLayers.World)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        return o;
    }

    /// <summary>Makes the box cover the picture, so that a tap anywhere on what is drawn hits it.</summary>
    public static void FitCollider(BoxCollider2D box, Sprite? sprite)
    {
        ArgumentNullException.ThrowIfNull(box);
        if (sprite == null)
            return;
        Bounds b = sprite.LocalBounds;
        box.Size = new System.Numerics.Vector2(b.Size.X, b.Size.Y);
        box.Offset = new System.Numerics.Vector2(b.Center.X, b.Center.Y);
    }
}
