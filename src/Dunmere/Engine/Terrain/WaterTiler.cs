using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>
/// Fills a slanted field of water pieces from its object when the scene starts: each column sits lower
/// than the last, and the rows below the island's edge are left out so the field follows the shore.
/// </summary>
public class WaterTiler : Component
{
    public const float Step = 580f;
    public const float Slant = 279f;

    public int tilesX = 1;
    public int tilesY = 1;
    public bool reverseX;
    public bool reverseY;
    public bool doNotCopyScripts = true;

    /// <summary>Whether the field has a piece at column j, row i (the object itself is 0, 0).</summary>
    public static bool HasCell(int j, int i) => i >= j / 2 && !(i == 0 && j == 0);

    protected override void OnStarted()
    {
        TilerCopies.RequireAtLeastOne(tilesX, nameof(tilesX));
        TilerCopies.RequireAtLeastOne(tilesY, nameof(tilesY));
        SpriteRenderer renderer = TilerCopies.RequireSprite(this);
        string name = SceneObject.Name;
        Vector3 origin = Transform.Position;
        float sx = reverseX ? -1f : 1f, sy = reverseY ? -1f : 1f;
        var copies = new List<SceneObject>();
        for (int i = 0; i < tilesY; i++)
        {
            for (int j = 0; j < tilesX; j++)
            {
                if (!HasCell(j, i))
                    continue;
                var at = new Vector3(origin.X + (sx * Step * j), origin.Y + (sy * Step * i) - (Slant * j), origin.Z);
                copies.Add(TilerCopies.Copy(this, renderer, doNotCopyScripts, at, name + " (" + j + ", " + i + ")"));
            }
        }
        TilerCopies.Adopt(this, copies);
    }
}
