/*
 * Builds the rectangle row by row through TilerCopies, with the object itself serving as cell (0,
 * 0). Counts and sprite are checked before the first copy, so a bad setup throws without leaving a
 * partial field.
 */
using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>Repeats its object's sprite in a rectangle of cells, edge to edge, when the scene starts.</summary>
public class SpriteTiler : Component
{
    public int tilesX = 1;
    public int tilesY = 1;
    public bool reverseX;
    public bool reverseY;
    public bool doNotCopyScripts = true;

    protected override void OnStarted()
    {
        TilerCopies.RequireAtLeastOne(tilesX, nameof(tilesX));
        TilerCopies.RequireAtLeastOne(tilesY, nameof(tilesY));
        SpriteRenderer renderer = TilerCopies.RequireSprite(this);
        string name = SceneObject.Name;
        Vector3 origin = Transform.Position;
        Vector3 half = TilerCopies.HalfSize(renderer);
        float sx = reverseX ? -1f : 1f, sy = reverseY ? -1f : 1f;
        var copies = new List<SceneObject>();
        for (int i = 0; i < tilesY; i++)
        {
            for (int j = 0; j < tilesX; j++)
            {
                if (i == 0 && j == 0)
                    continue;
                // Extents are half sizes, hence the doubling: with half.X 50, columns 0, 1, 2 lie
                // at 0, 100, 200 from the origin, or 0, -100, -200 with reverseX.
                var at = new Vector3(origin.X + (sx * 2f * half.X * j), origin.Y + (sy * 2f * half.Y * i), origin.Z);
                copies.Add(TilerCopies.Copy(this, renderer, doNotCopyScripts, at, name + " (" + j + ", " + i + ")"));
            }
        }
        TilerCopies.Adopt(this, copies);
    }
}
