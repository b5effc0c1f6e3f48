using Stage;
using VARNE.Core;
using VARNEEngine;
using VelmoraNativeBindings;

/// <summary>
/// The game's rating request manager. It keeps what it is built from (the component that runs its routines,
/// the device's native bindings and the messenger); the platform services add the rating popup rules.
/// </summary>
public class DUNRatingRequestManager : IRatingRequestManager
{
    public DUNRatingRequestManager(Component routineRunner, INativeBindings? nativeBindings, Messenger messenger)
    {
        ArgumentNullException.ThrowIfNull(routineRunner);
        ArgumentNullException.ThrowIfNull(messenger);
        RoutineRunner = routineRunner;
        NativeBindings = nativeBindings;
        Messenger = messenger;
    }

    public Component RoutineRunner { get; }

    public INativeBindings? NativeBindings { get; }

    public Messenger Messenger { get; }
}
