namespace Stage;

/// <summary>How a scene was loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Replaced every loaded scene; only objects kept across loads survived.</summary>
    Single,

    /// <summary>Added beside the scenes already loaded.</summary>
    Additive,
}
