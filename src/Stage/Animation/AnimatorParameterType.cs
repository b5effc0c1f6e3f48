namespace Stage;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>A whole number.</summary>
    Int = 0,

    /// <summary>A flag.</summary>
    Bool = 1,

    /// <summary>A flag that a transition clears when it uses it.</summary>
    Trigger = 2,
}
