/*
 * Draws local position and scale from the configured ranges when the component starts or Randomize
 * is called again, overwriting the current values rather than offsetting them; axes switched off
 * keep what they had.
 */
using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>Gives its object a random local position and scale within ranges when it starts.</summary>
public class Randomizer : Component
{
    /// <summary>
    /// Both position bounds default to zero, so an enabled axis with untouched bounds is moved to
    /// 0.
    /// </summary>
    public Vector3 minPosition;
    public Vector3 maxPosition;
    public bool randomizeX = true;
    public bool randomizeY = true;
    public bool randomizeZ = true;
    public Vector3 minScale = Vector3.One;
    public Vector3 maxScale = Vector3.One;
    public bool randomizeScaleX = true;
    public bool randomizeScaleY = true;
    public bool randomizeScaleZ = true;
    public bool maintainAspect = true;

    /// <summary>Where the values are drawn from; the shared source unless set.</summary>
    public RandomSource? random;

    RandomSource Random => random ?? RandomSource.Shared;

    protected override void OnStarted() => Randomize();

    public void Randomize()
    {
        Vector3 p = Transform.LocalPosition;
        if (randomizeX)
            p.X = minPosition.X + (maxPosition.X - minPosition.X) * Random.Value;
        if (randomizeY)
            p.Y = minPosition.Y + (maxPosition.Y - minPosition.Y) * Random.Value;
        if (randomizeZ)
            p.Z = minPosition.Z + (maxPosition.Z - minPosition.Z) * Random.Value;
        Transform.LocalPosition = p;

        Vector3 s = Transform.LocalScale;
        if (randomizeScaleX)
            s.X = minScale.X + (maxScale.X - minScale.X) * Random.Value;
        // With the aspect kept, Y copies X's absolute scale and draws nothing: an X range of 1 to
        // 3 and a draw of 0.5 give 2 on both axes, whatever Y's own range.
        if (randomizeScaleY)
            s.Y = maintainAspect && randomizeScaleX ? s.X : minScale.Y + (maxScale.Y - minScale.Y) * Random.Value;
        if (randomizeScaleZ)
        {
            // Z follows X, else Y, and uses its own range only when neither was randomized or the
            // aspect is not kept.
            if (maintainAspect && randomizeScaleX)
                s.Z = s.X;
            else if (maintainAspect && randomizeScaleY)
                s.Z = s.Y;
            else
                s.Z = minScale.Z + (maxScale.Z - minScale.Z) * Random.Value;
        }
        Transform.LocalScale = s;
    }

    public void MinimizeX()
    {
        if (!randomizeX)
            return;
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(minPosition.X, p.Y, p.Z);
    }
}
