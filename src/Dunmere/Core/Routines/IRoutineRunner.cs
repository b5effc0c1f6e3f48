namespace DUN;

/// <summary>What a <see cref="RoutineRunner"/> needs of the component that runs its work: routines and invokes.</summary>
public interface IRoutineRunner : Routines.IRoutineRunner
{
    void RunInvoke(Action action, float time, bool realTime);

    void RunInvokeRepeating(Action action, float time, float repeatRate, bool realTime);

    void CancelInvoke(Action action);

    bool IsInvoking(Action action);
}
