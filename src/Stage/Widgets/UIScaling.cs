namespace Stage.Widgets;

/// <summary>How a UI root turns screen pixels into UI units.</summary>
public enum UIScaling
{
    /// <summary>One UI unit is one screen pixel, within the root's minimum and maximum height.</summary>
    Flexible = 0,

    /// <summary>The screen is always <see cref="UIRoot.ManualHeight"/> units high (or wide enough for <see cref="UIRoot.ManualWidth"/> with <see cref="UIRoot.FitWidth"/>), whatever its pixels.</summary>
    Constrained = 1,
}
