using Stage;

namespace DUN;

/// <summary>
/// The grid overlay's tile: a cell with a faint seam, a slightly brighter rim and an even middle, tinted
/// per cell by the overlay's colours. It is square in cell space and drawn as each cell's diamond.
/// </summary>
public static class OverlayLook
{
    const int Size = 32;

    static Texture2D? _tile;

    public static Texture2D TileTexture()
    {
        if (_tile is not null)
            return _tile;
        var texture = new Texture2D(Size, Size, default, "GridOverlayTile") { FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int edge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
                // A faint seam between cells and an even fill: a strong rim round every cell reads as
                // a fence over the land rather than as a tint of it.
                byte alpha = edge switch
                {
                    0 => 150,
                    1 => 255,
                    2 => 230,
                    _ => 210,
                };
                texture.SetPixel(x, y, new Color32(255, 255, 255, alpha));
            }
        }
        texture.Apply();
        return _tile = texture;
    }
}
