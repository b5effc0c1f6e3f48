namespace Routines;

/// <summary>The component that runs a <see cref="RoutineRunner"/>'s routines; it survives scene loads.</summary>
public class RoutineRunnerComponent : RoutineRunnerComponentBase, IRoutineRunner
{
}
