namespace Stage;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If = 0,

    /// <summary>A bool is false.</summary>
    IfNot = 1,

    /// <summary>An int equals the threshold.</summary>
    Equals = 2,

    /// <summary>An int differs from the threshold.</summary>
    NotEqual = 3,

    /// <summary>An int is above the threshold.</summary>
    Greater = 4,

    /// <summary>An int is below the threshold.</summary>
    Less = 5,
}
