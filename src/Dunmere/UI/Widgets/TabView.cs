/*
 * Keeps one tab button raised and tells listeners when that changes. Taps and the first-visible
 * search both go through SetActiveTab, which checks the index, swaps the buttons' IsActive, stores
 * the index and then optionally raises the event. Visibility is separate: hiding a tab leaves the
 * active index as it was.
 */
using System.Globalization;
using Stage;

/// <summary>A strip of tab buttons, one of them active; a tap on another raises the change of tab.</summary>
public class TabView : Component
{
    /// <summary>
    /// Tabs are known by position, so removing or reordering entries can leave ActiveTabIndex on
    /// another button or past the end.
    /// </summary>
    public List<TabButtonView> _orderedTabButtonViews = [];

    public int? ActiveTabIndex { get; private set; }

    /// <summary>(old index, new index), raised when a tap or a caller asking for it changes the tab.</summary>
    public event Action<int?, int>? TabIndexChangedEvent;

    public void SetActiveTab(int newIndex, bool fireEvent)
    {
        if (newIndex < 0 || newIndex >= _orderedTabButtonViews.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Cannot change ActiveTabIndex to {0} because it is out of bounds[0~{1}]", newIndex, _orderedTabButtonViews.Count - 1));
            return;
        }
        if (ActiveTabIndex == newIndex)
            return;
        int? old = ActiveTabIndex;
        if (old is int o)
            _orderedTabButtonViews[o].IsActive = false;
        _orderedTabButtonViews[newIndex].IsActive = true;
        // Stored before the event is raised, because FireTabIndexChangedEvent reads the new index
        // from here.
        ActiveTabIndex = newIndex;
        if (fireEvent)
            FireTabIndexChangedEvent(old);
    }

    public void FireTabIndexChangedEvent(int? oldIndex)
    {
        if (ActiveTabIndex is int active)
            TabIndexChangedEvent?.Invoke(oldIndex, active);
    }

    /// <summary>
    /// A button not in the list gives -1, which SetActiveTab logs and ignores.
    /// </summary>
    public void OnTabButtonClicked(TabButtonView tabButtonView) => SetActiveTab(_orderedTabButtonViews.IndexOf(tabButtonView), true);

    /// <summary>
    /// Index 0 is ignored without a log, just like an index out of range.
    /// </summary>
    public void SetTabVisible(int tabIndex, bool visible)
    {
        if (tabIndex >= 1 && tabIndex < _orderedTabButtonViews.Count)
            _orderedTabButtonViews[tabIndex].IsVisible = visible;
    }

    public void SetAllTabsVisible() => _orderedTabButtonViews.ForEach(b => b.IsVisible = true);

    public void SetAllTabsInvisible() => _orderedTabButtonViews.ForEach(b => b.IsVisible = false);

    public void SetTabIndexToFirstVisible()
    {
        int first = _orderedTabButtonViews.FindIndex(b => b.IsVisible);
        if (first < 0)
            Log.Error("Found no visible tab buttons. There always needs to be a tab button active.");
        else
            SetActiveTab(first, true);
    }
}
