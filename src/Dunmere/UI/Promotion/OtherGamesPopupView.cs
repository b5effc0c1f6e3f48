using System.Collections;
using Stage;
using Stage.Widgets;

/// <summary>The list of the maker's other games, filled by its popup state; the list scrolls in a panel above the popup's.</summary>
public class OtherGamesPopupView : PopupBaseView
{
    public ScrollView? scrollview { get; set; }

    public Grid? uiGrid { get; set; }

    /// <summary>The line shown in place of the list while there are no games to show.</summary>
    public Label? EmptyLabel { get; set; }

    public void SetEmpty(bool empty) => EmptyLabel?.SceneObject.SetActive(empty);

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        if (scrollview?.Panel is { } panel)
            panel.Depth = PanelDepth + 1;
        FPSLimiter.InstanceIfAvailable?.PushUnlimitedFPSRequest(this);
    }

    /// <inheritdoc/>
    public override void Close()
    {
        FPSLimiter.InstanceIfAvailable?.PopUnlimitedFPSRequest(this);
        base.Close();
    }

    /// <summary>After the state filled the list: the grid lays it out, then the list starts at its top.</summary>
    public void ResetScrollBar()
    {
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(ResetScrollBarRoutine());
    }

    IEnumerator ResetScrollBarRoutine()
    {
        if (uiGrid != null)
            uiGrid.Enabled = true;
        uiGrid?.Reposition();
        yield return null;
        scrollview?.ResetPosition();
        scrollview?.RestrictWithinBounds(true);
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        scrollview?.ResetPosition();
    }
}
