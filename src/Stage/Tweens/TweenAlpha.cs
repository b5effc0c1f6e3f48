namespace Stage;

/// <summary>Fades the object's widget (and so everything under it), panel, sprite or text renderer between two alpha values.</summary>
public sealed class TweenAlpha : TweenColor
{
    /// <summary>Creates the tween (alpha only).</summary>
    public TweenAlpha() => AlphaOnly = true;

    /// <summary>Start alpha.</summary>
    public float FromAlpha
    {
        get => From.A;
        set => From = From with { A = value };
    }

    /// <summary>End alpha.</summary>
    public float ToAlpha
    {
        get => To.A;
        set => To = To with { A = value };
    }
}
