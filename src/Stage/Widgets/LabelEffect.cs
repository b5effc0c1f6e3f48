namespace Stage.Widgets;

/// <summary>What a label draws behind its letters to keep them readable over busy pictures.</summary>
public enum LabelEffect
{
    /// <summary>Nothing.</summary>
    None = 0,

    /// <summary>A copy offset by the effect distance.</summary>
    Shadow = 1,

    /// <summary>Copies offset in eight directions.</summary>
    Outline = 2,
}
