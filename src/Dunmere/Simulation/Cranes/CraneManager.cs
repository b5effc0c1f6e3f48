/*
 * Keeps the list of running crane transfers. StartTransfer puts a transfer in the list and listens
 * for its finish event, and OnTransferFinished takes it out again. MoveCrane, GetCraneCount and
 * SetCraneCount are fixed answers that leave the list alone.
 */
using Engine.Models;
using Stage;
using VARNE.Core;

/// <summary>
/// Moving cranes between islands: an inactive mechanism. Nothing in the game starts a transfer, and no
/// island has cranes of its own.
/// </summary>
public class CraneManager : SingletonComponent<CraneManager>
{
    public ObservableList<CraneTransfer> TransfersInProgress { get; private set; } = [];

    protected override void OnCreated()
    {
        base.OnCreated();
        TransfersInProgress = [];
    }

    public bool MoveCrane(Island from, Island to)
    {
        // The exception is logged, not thrown, so a wrong origin island and a right one both end
        // in false.
        if (DUNIslandsManager.CurrentIsland != from)
            Log.Exception(new InvalidOperationException("You can only transfer from the currently opened island"));
        return false;
    }

    public int GetCraneCount(Island island) => 0;

    public void SetCraneCount(Island island, int count)
    {
    }

    public void StartTransfer(Island from, Island to)
    {
        var transfer = new CraneTransfer(from, to);
        transfer.Start();
        TransfersInProgress.Add(transfer);
        transfer.TransferFinishedEvent += OnTransferFinished;
    }

    void OnTransferFinished(CraneTransfer transfer)
    {
        // Detached first, so the finished transfer no longer refers to this manager.
        transfer.TransferFinishedEvent -= OnTransferFinished;
        if (!TransfersInProgress.Remove(transfer))
            Log.Warning("A crane transfer is finished but wasnt in the current transfers list");
    }
}
