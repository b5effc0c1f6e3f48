using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>Lays a diagonal row of beach pieces down and to the side of its object when the scene starts.</summary>
public class BeachTiler : Component
{
    /// <summary>Scene units between neighbouring pieces across and down the shore line.</summary>
    public const float StepX = 580f;
    public const float StepY = 290f;

    public int tilesX = 1;
    public bool reverseX;

    /// <summary>Kept for scenes that set it; a beach row only runs one way down.</summary>
    public bool reverseY;

    public bool doNotCopyScripts = true;

    protected override void OnStarted()
    {
        TilerCopies.RequireAtLeastOne(tilesX, nameof(tilesX));
        SpriteRenderer renderer = TilerCopies.RequireSprite(this);
        string name = SceneObject.Name;
        Vector3 origin = Transform.Position;
        float sx = reverseX ? -1f : 1f;
        var copies = new List<SceneObject>();
        for (int j = 1; j < tilesX; j++)
        {
            var at = new Vector3(origin.X + (sx * StepX * j), origin.Y - (StepY * j), origin.Z);
            copies.Add(TilerCopies.Copy(this, renderer, doNotCopyScripts, at, name + " (" + j + ")"));
        }
        TilerCopies.Adopt(this, copies);
    }
}
