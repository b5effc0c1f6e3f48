using System.Numerics;
using System.Runtime.CompilerServices;
using Stage;

namespace DUN;

/// <summary>
/// The shadow each painted picture casts, kept beside the picture rather than in it: the island's
/// shadow layer looks a tile's sprite up here, so overlapping shadows of neighbours can be joined
/// once instead of darkening twice where each picture brought its own.
/// </summary>
public static class ShadowCasts
{
    static readonly ConditionalWeakTable<Sprite, ShadowCast> _casts = new();

    /// <summary>The shadow a sprite casts, or null when it casts none.</summary>
    public static ShadowCast? Of(Sprite? sprite) => sprite != null && _casts.TryGetValue(sprite, out ShadowCast? cast) ? cast : null;

    /// <summary>Gives a sprite its shadow.</summary>
    public static void Set(Sprite sprite, ShadowCast cast) => _casts.AddOrUpdate(sprite, cast);

    /// <summary>
    /// Gives a sprite painted on a canvas (y down, one pixel a world unit) the shadow of an outline on
    /// that canvas, with <paramref name="frontCorner"/> the canvas point of the sprite's pivot.
    /// </summary>
    public static void Set(Sprite sprite, ReadOnlySpan<Vector2> canvasBase, Vector2 frontCorner, float reach, float blur, byte alpha)
    {
        var local = new Vector2[canvasBase.Length];
        for (int i = 0; i < local.Length; i++)
            local[i] = new Vector2(canvasBase[i].X - frontCorner.X, frontCorner.Y - canvasBase[i].Y);
        Set(sprite, new ShadowCast(local, reach, blur, alpha));
    }
}
