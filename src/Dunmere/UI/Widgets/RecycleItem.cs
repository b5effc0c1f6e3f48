using Stage;
using Stage.Widgets;

namespace VARNEEngine;

/// <summary>One live item of a <see cref="RecyclerView"/>: the object and the element it shows now.</summary>
public sealed class RecycleItem
{
    internal RecycleItem(SceneObject go, Widget widget, int globalIndex)
    {
        this.go = go;
        cached_widget = widget;
        cached_transform = go.Transform;
        global_index = globalIndex;
    }

    /// <summary>The element index the item shows.</summary>
    public int global_index { get; internal set; }

    public SceneObject go { get; }

    public Widget cached_widget { get; }

    public Transform cached_transform { get; }
}
