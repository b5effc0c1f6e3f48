namespace Stage;

public sealed partial class SceneObject
{
    /// <summary>
    /// Adds a new component after the existing ones. On an object active in the hierarchy its
    /// <c>OnCreated</c> (and <c>OnEnabled</c>) run before this returns. A second <see cref="Transform"/>
    /// is refused and the existing one returned; on a destroyed object the new component comes back
    /// already destroyed (it compares equal to null).
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform))
        {
            Log.Error($"'{_name}' already has a Transform; an object has exactly one.");
            return (T)(Component)_transform;
        }
        return (T)Attach(new T());
    }

    /// <summary>Adds a component of a type known only at run time (as a loader of saved objects needs).</summary>
    public Component? AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Transform))
        {
            Log.Error($"'{_name}' already has a Transform; an object has exactly one.");
            return _transform;
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Log.Error($"Cannot add '{type.FullName}' to '{_name}': it is not a concrete component with a parameterless constructor.");
            return null;
        }
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    Component Attach(Component component)
    {
        component.Attach(this);
        if (_destroyed || _destroying)
        {
            Log.Error($"Cannot add {component.GetType().Name} to '{_name}': the object is destroyed.");
            component.MarkDestroyed();
            return component;
        }
        _components.Add(component);
        if (_activeInHierarchy)
            component.ActivateWithObject();
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed)
                return t;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, in order.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectOwn(found);
        return found.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    /// <param name="includeInactive">Also look on objects that are not active in the hierarchy.</param>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = _transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (!includeInactive && !o._activeInHierarchy)
                continue;
            if (o.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant (depth first, children in order).</summary>
    /// <param name="includeInactive">Also look on objects that are not active in the hierarchy.</param>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    /// <param name="includeInactive">Also look on objects that are not active in the hierarchy.</param>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its ancestors, nearest first.</summary>
    /// <param name="includeInactive">Also look on objects that are not active in the hierarchy.</param>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        for (Transform? t = _transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject._activeInHierarchy)
                t.SceneObject.CollectOwn(found);
        }
        return found.ToArray();
    }

    void CollectOwn<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed)
                into.Add(t);
        }
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        CollectOwn(into);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Calls the method named <paramref name="name"/> on every component of this object that has one,
    /// in component order, with <paramref name="arg"/> when the method takes one parameter (a null
    /// argument gives a value-type parameter its default). Components without such a method are
    /// skipped; a handler that throws is logged and the rest still run. Messages reach disabled
    /// components and inactive objects too, so that saving and loading never miss one. Handlers are
    /// found through a method table built once per component type (any access level, own and
    /// inherited methods with at most one parameter; a parameterless one is preferred unless the
    /// argument fits the one-parameter overload).
    /// </summary>
    public void SendMessage(string name, object? arg = null)
    {
        if (_destroyed)
            return;
        // NOTE: index loop over a live list; a handler that adds a component makes it a receiver too.
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (!c._destroyed)
                c.TypeInfo.Deliver(c, name, arg);
        }
    }

    /// <summary>
    /// <see cref="SendMessage"/> to this object and then to each descendant, depth first, children in order.
    /// </summary>
    public void BroadcastMessage(string name, object? arg = null)
    {
        if (_destroyed)
            return;
        SendMessage(name, arg);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.BroadcastMessage(name, arg);
    }
}
