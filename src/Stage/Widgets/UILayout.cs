namespace Stage.Widgets;

/// <summary>
/// The UI's layout pass, once a frame after the updates and before drawing: roots follow the screen's
/// size, anchored widgets follow their targets. Widgets whose anchors give the same rectangle as before
/// are left untouched, so an unchanged frame changes nothing.
/// </summary>
internal static class UILayout
{
    sealed class RunState
    {
        public readonly List<Widget> _anchored = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<Widget> _anchored => InScope._anchored;

    public static void AddAnchored(Widget w) => _anchored.Add(w);

    public static void RemoveAnchored(Widget w) => _anchored.Remove(w);

    public static void RunFrame()
    {
        if (UIRoot.All.Count == 0 && _anchored.Count == 0)
            return;
        IReadOnlyList<UIRoot> roots = UIRoot.All;
        for (int i = 0; i < roots.Count; i++)
            roots[i].CheckScreen();
        for (int i = 0; i < _anchored.Count; i++)
        {
            try
            {
                _anchored[i].UpdateAnchors();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void Reset() => _anchored.Clear();
}
