using System.Numerics;
using Stage;

namespace DUN.Art.UI;

/// <summary>Places atlas sprites and theme text in screen pixels (origin at the centre, y up), each over the last.</summary>
internal sealed class UISceneBuilder(SpriteAtlas atlas, Font? bold, Font? body)
{
    int _order;

    SceneObject At(string name, float x, float y)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0f);
        return o;
    }

    /// <summary>A sprite centred on (x, y), scaled evenly to a width (and a height when given).</summary>
    public void Sprite(string name, float x, float y, float width, float height = 0f)
    {
        Sprite? s = atlas.GetSprite(name);
        if (s is null)
        {
            Log.Error($"The UI atlas has no sprite '{name}'.");
            return;
        }
        SceneObject o = At(name, x, y);
        float k = width / s.Rect.Width;
        o.Transform.LocalScale = new Vector3(k, height > 0f ? height / s.Rect.Height : k, 1f);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = s;
        r.SortingLayerName = SortingLayers.UI;
        r.SortingOrder = _order++;
    }

    /// <summary>A sliced sprite stretched over a rectangle whose lower-left corner is (x, y).</summary>
    public void Sliced(string name, float x, float y, float width, float height)
    {
        Sprite? s = atlas.GetSprite(name);
        if (s is null)
        {
            Log.Error($"The UI atlas has no sprite '{name}'.");
            return;
        }
        if (width <= 0f || height <= 0f)
            return;
        NineSlice.Build(At(name, x, y), s, width, height, _order++);
    }

    public void Text(string text, float x, float y, int size, string colour, bool strong, string? outline = null)
    {
        TextRenderer t = At("Text " + text, x, y).AddComponent<TextRenderer>();
        t.Font = strong ? bold : body;
        t.Text = text;
        t.FontSize = size;
        t.Color = UITheme.Colour(colour).ToColor();
        if (outline is not null)
        {
            t.OutlineColor = UITheme.Colour(outline).ToColor();
            t.OutlineWidth = UITheme.TextOutlineWidth;
        }
        t.SortingLayerName = SortingLayers.UI;
        t.SortingOrder = _order++;
    }
}
