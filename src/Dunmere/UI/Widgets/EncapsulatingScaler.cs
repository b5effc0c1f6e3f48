using System.Numerics;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>Stretches a background sprite around a centred row, with a padding and an optional minimum size.</summary>
public sealed class EncapsulatingScaler : Component
{
    public SpriteWidget? SpriteToStretch { get; set; }

    public CenteredContainer? EncapsulatedContainer { get; set; }

    public Vector2 padding { get; set; }

    /// <summary>(0, 0): no minimum.</summary>
    public Vector2 MinimumSize { get; set; }

    /// <summary>Sizes the sprite to the container's row now.</summary>
    public void Reposition()
    {
        if (SpriteToStretch == null || EncapsulatedContainer == null)
            return;
        Bounds b = EncapsulatedContainer.TotalBounds();
        float width = (2f * b.Extents.X) + (2f * padding.X);
        float height = (2f * b.Extents.Y) + (2f * padding.Y);
        if (MinimumSize.LengthSquared() >= 1e-10f)
        {
            width = MathF.Max(width, MinimumSize.X);
            height = MathF.Max(height, MinimumSize.Y);
        }
        SpriteToStretch.SetSize((int)MathF.Round(width, MidpointRounding.ToEven), (int)MathF.Round(height, MidpointRounding.ToEven));
    }
}
