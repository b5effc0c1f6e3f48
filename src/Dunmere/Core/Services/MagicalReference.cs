using Stage;

/// <summary>A cached reference to the one live object of <typeparamref name="T"/> in the loaded scenes, searched again once it is gone.</summary>
public class MagicalReference<T>
    where T : Component
{
    T? _ref;

    public T? reference
    {
        get
        {
            if (_ref == null)
                _ref = SceneObject.FindObjectOfType<T>();
            return _ref;
        }
    }
}
