namespace Stage.Widgets;

/// <summary>Shows a whole texture (or the <see cref="UVRect"/> part of it) over the widget's rectangle: a photo, a captured frame, a map.</summary>
public sealed class TextureWidget : Widget
{
    Texture2D? _texture;
    Rect _uv = new(0f, 0f, 1f, 1f);

    /// <summary>The texture (null: nothing).</summary>
    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(value, _texture))
                return;
            _texture = value;
            MarkAsChanged();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (v up).</summary>
    public Rect UVRect
    {
        get => _uv;
        set
        {
            if (value == _uv)
                return;
            _uv = value;
            MarkAsChanged();
        }
    }

    /// <summary>Sets the size to the texture's pixels.</summary>
    public void MakePixelPerfect()
    {
        if (_texture is not null)
            SetSize((int)(_texture.Width * _uv.Width), (int)(_texture.Height * _uv.Height));
    }

    /// <inheritdoc/>
    protected override void OnFill(WidgetGeometry geometry)
    {
        if (_texture is not null)
            geometry.Quad(_texture, LocalRect, _uv, Color.White);
    }
}
