using System.Numerics;
using Stage;

namespace DUN.Art.UI;

/// <summary>
/// Lays a sliced sprite out as nine sprite renderers under one object, corners at their size and
/// edges and middle stretched, for scenes that show the atlas before the widget toolkit draws it.
/// </summary>
internal static class NineSlice
{
    /// <summary>The pieces of a sliced sprite as children of an object whose origin is the lower-left corner.</summary>
    public static List<SpriteRenderer> Build(SceneObject parent, Sprite sprite, float width, float height, int sortingOrder)
    {
        SpriteBorder b = sprite.Border;
        Rect r = sprite.Rect;
        float[] sx = [r.X, r.X + b.Left, r.XMax - b.Right, r.XMax];
        float[] sy = [r.Y, r.Y + b.Bottom, r.YMax - b.Top, r.YMax];
        float[] dx = [0, b.Left, width - b.Right, width];
        float[] dy = [0, b.Bottom, height - b.Top, height];
        var pieces = new List<SpriteRenderer>(9);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                float dw = dx[col + 1] - dx[col], dh = dy[row + 1] - dy[row];
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0)
                    continue;
                var piece = new SceneObject($"{parent.Name} {row}{col}");
                piece.Transform.SetParent(parent.Transform, false);
                piece.Transform.LocalPosition = new Vector3(dx[col], dy[row], 0f);
                piece.Transform.LocalScale = new Vector3(dw / sw, dh / sh, 1f);
                SpriteRenderer renderer = piece.AddComponent<SpriteRenderer>();
                renderer.Sprite = new Sprite(sprite.Texture, new Rect(sx[col], sy[row], sw, sh), Vector2.Zero, sprite.PixelsPerUnit, sprite.Name);
                renderer.SortingLayerName = SortingLayers.UI;
                renderer.SortingOrder = sortingOrder;
                pieces.Add(renderer);
            }
        }
        return pieces;
    }
}
