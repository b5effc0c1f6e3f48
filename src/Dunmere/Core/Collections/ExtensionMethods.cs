using Stage;

/// <summary>Generic helpers of the game; the scene and element-type helpers live in other parts of this class.</summary>
public static partial class ExtensionMethods
{
    /// <summary>The stored value when the key is present and holds a <typeparamref name="T"/>, else the default.</summary>
    public static T GetValue<T, TValue>(this IDictionary<string, TValue> dictionary, string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        return dictionary.TryGetValue(key, out TValue? stored) && stored is T value ? value : defaultValue;
    }

    /// <summary>Shuffles the list in place, each order equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count;
        while (n > 1)
        {
            int k = RandomSource.Shared.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>
    /// Appends the node's component of type <typeparamref name="T"/> (when it has one), then does the same for
    /// each child in order, depth first, active or not.
    /// </summary>
    public static void CollectComponents<T>(this Transform node, List<T> result)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(result);
        T? component = node.SceneObject.GetComponent<T>();
        if (component != null)
            result.Add(component);
        for (int i = 0; i < node.ChildCount; i++)
            node.GetChild(i).CollectComponents(result);
    }

    /// <summary>The components of type <typeparamref name="T"/> on the object and all its descendants, one per object, depth first.</summary>
    public static T[] GetComponentsInAllChildren<T>(this SceneObject sceneObject)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var result = new List<T>();
        sceneObject.Transform.CollectComponents(result);
        return result.ToArray();
    }
}
