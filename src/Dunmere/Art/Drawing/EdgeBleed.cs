using Stage;

namespace DUN;

/// <summary>
/// Gives the clear pixels next to a picture's painted ones the colour of their painted neighbours (still
/// fully clear). A picture drawn smaller or between pixels mixes each pixel with its neighbours; a clear
/// neighbour left black would darken the painted edge, which shows as a dark seam wherever two pictures
/// meet (road pieces, ground chunks) and as a dark rim round everything else.
/// </summary>
public static class EdgeBleed
{
    /// <summary>Spreads the painted colours <paramref name="passes"/> pixels into the clear ones around them.</summary>
    public static void Apply(Texture2D texture, int passes = 2)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        Span<Color32> pixels = texture.Pixels;
        var filled = new bool[w * h];
        for (int i = 0; i < filled.Length; i++)
            filled[i] = pixels[i].A > 0;
        var next = new List<(int Index, Color32 Colour)>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w) + x;
                    if (filled[i])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= h)
                            continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= w || !filled[(yy * w) + xx])
                                continue;
                            Color32 c = pixels[(yy * w) + xx];
                            r += c.R;
                            g += c.G;
                            b += c.B;
                            n++;
                        }
                    }
                    if (n > 0)
                        next.Add((i, new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 0)));
                }
            }
            if (next.Count == 0)
                break;
            foreach ((int index, Color32 colour) in next)
            {
                pixels[index] = colour;
                filled[index] = true;
            }
        }
        texture.Apply();
    }
}
