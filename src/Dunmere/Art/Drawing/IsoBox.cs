using System.Numerics;

namespace DUN;

/// <summary>
/// The corners of a 2:1 isometric box in a canvas (image space, y down). <see cref="Bottom"/> is the
/// front (nearest) ground corner, where the game puts a tile's pivot; the footprint runs
/// <see cref="CellsU"/> cells from there up to the left and <see cref="CellsV"/> cells up to the right.
/// </summary>
/// <param name="Bottom">The front ground corner, in canvas pixels.</param>
/// <param name="CellsU">Footprint cells along u.</param>
/// <param name="CellsV">Footprint cells along v.</param>
/// <param name="CellWidth">Width of one cell's diamond in pixels (its height is half of it).</param>
/// <param name="Height">Height of the walls in pixels.</param>
public readonly record struct IsoBox(Vector2 Bottom, float CellsU, float CellsV, float CellWidth, float Height)
{
    Vector2 AlongU => new(-CellWidth * 0.5f * CellsU, -CellWidth * 0.25f * CellsU);

    Vector2 AlongV => new(CellWidth * 0.5f * CellsV, -CellWidth * 0.25f * CellsV);

    Vector2 Up => new(0f, -Height);

    /// <summary>The left ground corner.</summary>
    public Vector2 Left => Bottom + AlongU;

    /// <summary>The right ground corner.</summary>
    public Vector2 Right => Bottom + AlongV;

    /// <summary>The back ground corner.</summary>
    public Vector2 Top => Bottom + AlongU + AlongV;

    /// <summary>The front corner of the top face.</summary>
    public Vector2 BottomUp => Bottom + Up;

    /// <summary>The left corner of the top face.</summary>
    public Vector2 LeftUp => Left + Up;

    /// <summary>The right corner of the top face.</summary>
    public Vector2 RightUp => Right + Up;

    /// <summary>The back corner of the top face.</summary>
    public Vector2 TopUp => Top + Up;

    /// <summary>The centre of the top face.</summary>
    public Vector2 TopCenter => (LeftUp + RightUp) * 0.5f;

    /// <summary>The ground footprint, clockwise from the bottom corner.</summary>
    public Vector2[] Footprint => [Bottom, Left, Top, Right];

    /// <summary>A point on the left wall: <paramref name="t"/> from 0 at the left corner to 1 at the front, <paramref name="y"/> pixels up.</summary>
    public Vector2 OnLeftWall(float t, float y) => Vector2.Lerp(Left, Bottom, t) - new Vector2(0f, y);

    /// <summary>A point on the right wall: <paramref name="t"/> from 0 at the front to 1 at the right corner, <paramref name="y"/> pixels up.</summary>
    public Vector2 OnRightWall(float t, float y) => Vector2.Lerp(Bottom, Right, t) - new Vector2(0f, y);

    /// <summary>The same box standing on this one's top face, with another height and an inset (pixels from each edge).</summary>
    public IsoBox Stacked(float height, float inset = 0f)
    {
        float du = inset * 2f / CellWidth, dv = inset * 2f / CellWidth;
        float cu = Math.Max(0.05f, CellsU - (2f * du)), cv = Math.Max(0.05f, CellsV - (2f * dv));
        // Moving the front corner inwards by du along -u and dv along -v keeps the inset even.
        Vector2 front = BottomUp + (AlongU / CellsU * du) + (AlongV / CellsV * dv);
        return new IsoBox(front, cu, cv, CellWidth, height);
    }
}
