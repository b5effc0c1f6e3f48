namespace VARNE.Scheduling;

/// <summary>A started routine. A routine can wait for it by handing the handle out as a wait statement.</summary>
public interface IRoutineHandle : IYieldStatement
{
    bool IsRunning { get; }

    void Stop();
}
