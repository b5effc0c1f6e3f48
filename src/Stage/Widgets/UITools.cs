namespace Stage.Widgets;

/// <summary>Helpers screens call on whole objects of widgets.</summary>
public static class UITools
{
    /// <summary>
    /// Shows or hides an object; shown, every widget under it is refilled and placed by its anchors at
    /// once, so an opened popup's first frame is already laid out.
    /// </summary>
    public static void SetActive(SceneObject? target, bool active)
    {
        if (target is null || !target.Alive)
            return;
        target.SetActive(active);
        if (!active || !target.ActiveInHierarchy)
            return;
        foreach (Widget w in target.GetComponentsInChildren<Widget>())
        {
            w.MarkAsChanged();
            w.UpdateAnchors();
        }
        foreach (Grid g in target.GetComponentsInChildren<Grid>())
            g.RepositionNow();
    }
}
