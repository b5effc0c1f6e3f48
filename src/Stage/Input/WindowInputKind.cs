namespace Stage;

/// <summary>What a <see cref="WindowInputEvent"/> reports.</summary>
internal enum WindowInputKind
{
    /// <summary>The pointer moved to a window position.</summary>
    Pointer = 0,

    /// <summary>A mouse button went down or up.</summary>
    Button = 1,

    /// <summary>A key went down or up.</summary>
    Key = 2,
}
