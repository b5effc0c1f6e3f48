namespace Stage;

/// <summary>
/// A routine wait of your own: the routine stays suspended while <see cref="KeepWaiting"/> is true.
/// It is asked once per frame, in the routine phase, from the frame after the yield on.
/// </summary>
public abstract class CustomWait
{
    /// <summary>True while the routine should stay suspended.</summary>
    public abstract bool KeepWaiting { get; }
}
