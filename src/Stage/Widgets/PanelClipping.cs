namespace Stage.Widgets;

/// <summary>How a panel cuts what it draws.</summary>
public enum PanelClipping
{
    /// <summary>Everything is drawn.</summary>
    None = 0,

    /// <summary>Only what lies inside the clip region is drawn; the edge is hard.</summary>
    Clip = 1,

    /// <summary>As <see cref="Clip"/>, and the last <see cref="Panel.ClipSoftness"/> units inside the edge fade out.</summary>
    SoftClip = 2,
}
