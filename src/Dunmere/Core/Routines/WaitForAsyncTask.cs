using Stage;

namespace DUN;

/// <summary>A routine wait until a task has ended (ran to its end, failed or was cancelled).</summary>
public class WaitForAsyncTask(Task task) : CustomWait
{
    readonly Task _task = task ?? throw new ArgumentNullException(nameof(task));

    public override bool KeepWaiting => !_task.IsCompleted;
}
