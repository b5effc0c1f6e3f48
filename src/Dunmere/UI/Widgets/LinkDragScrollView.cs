using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>Links a drag area to the scroll view above it, so a row built on its own drags the list it is put into.</summary>
public sealed class LinkDragScrollView : Component
{
    public DragScrollView? dragScrollView { get; set; }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        ScrollView? found = null;
        for (Transform? t = Transform; t is not null && found is null; t = t.Parent)
            found = t.SceneObject.GetComponent<ScrollView>();
        if (found is null)
        {
            Log.Warning($"No scroll view was found in the object '{SceneObject.Name}' or any of its parents.");
            return;
        }
        if (dragScrollView != null)
            dragScrollView.ScrollView = found;
    }
}
