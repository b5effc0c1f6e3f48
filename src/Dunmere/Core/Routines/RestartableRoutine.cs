/*
 * Keeps at most one current run of a routine. Each start wraps a new routine from the factory in
 * Run and hands it to an adapter over either a RoutineRunner or a Component. The _routine field is
 * both the handle needed to stop that run and the sign that it is playing; StopRoutine and the end
 * of Run clear it.
 */
using System.Collections;
using Stage;

namespace DUN;

/// <summary>A routine made by a factory that can be started, stopped and restarted.</summary>
public class RestartableRoutine
{
    public interface IRestartableRoutineRunner
    {
        void StartRoutine(IEnumerator routine);

        /// <summary>
        /// Receives the same object that was given to StartRoutine.
        /// </summary>
        void StopRoutine(IEnumerator routine);
    }

    public sealed class RoutineRunnerRestartableRoutineRunner(RoutineRunner routineRunner) : IRestartableRoutineRunner
    {
        readonly RoutineRunner _routineRunner = routineRunner ?? throw new ArgumentNullException(nameof(routineRunner));

        public void StartRoutine(IEnumerator routine) => _routineRunner.StartRoutine(routine);

        public void StopRoutine(IEnumerator routine) => _routineRunner.StopRoutine(routine);
    }

    public sealed class ComponentRestartableRoutineRunner(Component component) : IRestartableRoutineRunner
    {
        readonly Component _component = component ?? throw new ArgumentNullException(nameof(component));

        public void StartRoutine(IEnumerator routine) => _component.StartRoutine(routine);

        public void StopRoutine(IEnumerator routine) => _component.StopRoutine(routine);
    }

    readonly IRestartableRoutineRunner _restartableRoutineRunner;
    readonly Func<IEnumerator> _getRoutine;
    /// <summary>
    /// The enumerator made by Run, not the factory's own; null when nothing is playing.
    /// </summary>
    IEnumerator? _routine;

    public RestartableRoutine(RoutineRunner routineRunner, Func<IEnumerator> getRoutine)
        : this(new RoutineRunnerRestartableRoutineRunner(routineRunner), getRoutine)
    {
    }

    public RestartableRoutine(Component component, Func<IEnumerator> getRoutine)
        : this(new ComponentRestartableRoutineRunner(component), getRoutine)
    {
    }

    public RestartableRoutine(IRestartableRoutineRunner restartableRoutineRunner, Func<IEnumerator> getRoutine)
    {
        _restartableRoutineRunner = restartableRoutineRunner ?? throw new ArgumentNullException(nameof(restartableRoutineRunner));
        _getRoutine = getRoutine ?? throw new ArgumentNullException(nameof(getRoutine));
    }

    public bool IsPlaying => _routine != null;

    /// <summary>Starts a fresh routine from the factory; while one runs, only when <paramref name="restartIfPlaying"/>.</summary>
    public void StartRoutine(bool restartIfPlaying)
    {
        if (_routine != null && !restartIfPlaying)
            return;
        // The old run must be stopped before the field is overwritten: its handle would be lost,
        // and on finishing it would clear the field that now belongs to the new run.
        StopRoutine();
        _routine = Run();
        _restartableRoutineRunner.StartRoutine(_routine);
    }

    public void StopRoutine()
    {
        if (_routine == null)
            return;
        _restartableRoutineRunner.StopRoutine(_routine);
        _routine = null;
    }

    /// <summary>
    /// Only stops the current run; the runner or component is left alone, and StartRoutine can be
    /// called again.
    /// </summary>
    public void Release() => StopRoutine();

    /// <summary>
    /// The factory is called at the first step, not inside StartRoutine's call to Run. Its routine
    /// is yielded as a nested one, so the field is cleared only when the runner resumes this one.
    /// </summary>
    IEnumerator Run()
    {
        yield return _getRoutine();
        _routine = null;
    }
}
