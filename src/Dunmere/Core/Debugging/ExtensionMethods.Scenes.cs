using Stage;

/// <summary>Scene helpers of the game's extension methods.</summary>
public static partial class ExtensionMethods
{
    /// <summary>"/Root/Child/Object" from the root down to the object; "(null)" for no object or a destroyed one.</summary>
    public static string GetScenePath(this SceneObject? sceneObject)
    {
        if (!sceneObject)
            return "(null)";
        var names = new List<string>();
        for (Transform? node = sceneObject!.Transform; node != null; node = node.Parent)
            names.Add(node.SceneObject.Name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }
}
