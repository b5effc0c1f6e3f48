/*
 * Runs a download as two cooperating scheduler routines: DownloadRoutine walks the group's files,
 * and for each missing one starts a TaskRoutine that polls the transfer and stores the result.
 * Setup must come first, since it supplies the group and the total. The two routine fields double
 * as the running flags: they are cleared on success, failure and stop, and IsDownloading, retry
 * and Leave all read them. Progress goes to whichever IDownloadProgressView is attached, and
 * GreenButton either restarts the walk or announces the files and closes.
 */
using System.Collections;
using Pell.DLC;
using Stage;
using VARNE.Scheduling;

/// <summary>
/// Downloads the chosen files one after another with a progress bar, offers retry after a failure (files
/// already stored are skipped) and cancel, and when done tells the backgrounds and the island's music.
/// </summary>
public class DownloadProgressPopupState : PopupBaseState, IDownloadProgressPopup
{
    DLCGroup? _group;
    IEnumerator? _downloadRoutine;
    IEnumerator? _taskRoutine;
    /// <summary>
    /// True only during the call that shows the cancel question, so that a Leave raised inside that
    /// call does not stop the download.
    /// </summary>
    bool _confirmingCancel;

    public long TotalSize { get; private set; }

    public long DownloadedSize { get; private set; }

    /// <summary>The bar's fraction from 0 to 1, as last shown.</summary>
    public float Progress { get; private set; }

    public bool IsDownloading => _downloadRoutine != null;

    IDownloadProgressView? ProgressView => View as IDownloadProgressView;

    public void Setup(DLCGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _group = group;
        // Taken once and kept across retries, so that the bar continues from where it failed
        // instead of starting over.
        TotalSize = group.RemainingDownloadSize;
        DownloadedSize = 0;
        ProgressView?.SetupViews(TotalSize);
        SetProgress(0f);
        StartDownloadRoutine();
    }

    void StartDownloadRoutine()
    {
        _downloadRoutine = DownloadRoutine();
        Scheduler.Instance?.StartRoutine(_downloadRoutine, SceneObject);
    }

    IEnumerator DownloadRoutine()
    {
        foreach (DLCFile file in _group?.AllFiles ?? [])
        {
            // On a retry, files stored by the earlier pass are already in DownloadedSize, so
            // skipping them here also avoids counting them twice.
            if (file.Exists)
                continue;
            DLCDownloadTask task = file.Download();
            IEnumerator taskRoutine = TaskRoutine(file, task);
            _taskRoutine = taskRoutine;
            Scheduler.Instance?.StartRoutine(taskRoutine, SceneObject);
            // Waits frame by frame until the task routine ends. The reference check also ends the
            // wait when StopRoutines has cleared the field.
            while (ReferenceEquals(_taskRoutine, taskRoutine) && Scheduler.Instance is { } scheduler && scheduler.IsRunning(taskRoutine))
                yield return null;
            _taskRoutine = null;
            if (!task.IsSuccess)
            {
                Log.Warning($"Download of {file.Name} failed: {task.ErrorMessage}");
                // A stored file that fails its check must go, or the Exists test above would skip
                // it on retry.
                if (file.Exists && !file.Check())
                    file.Delete();
                ProgressView?.SetupFailedViews();
                // Clearing the field before ending lets GreenButton start a new pass and lets the
                // window close without the cancel question.
                _downloadRoutine = null;
                yield break;
            }
            DownloadedSize += file.Bytes;
            SetProgress(Fraction(DownloadedSize));
        }
        _downloadRoutine = null;
        ProgressView?.SetupFinishedViews();
        if (SceneObject.FindObjectOfType<HUDState>(includeInactive: true) is { } hud)
            hud.SetDLCStatus(true);
        foreach (DUNDLCDownloader downloader in SceneObject.FindObjectsOfType<DUNDLCDownloader>())
            downloader.Check();
    }

    IEnumerator TaskRoutine(DLCFile file, DLCDownloadTask task)
    {
        while (true)
        {
            yield return Timing.time + 0.5;
            if (task.WWWIsDone)
            {
                yield return task.WaitAndStore();
                yield break;
            }
            // Adds the current file's share to the finished ones: 3,000,000 bytes done plus half
            // of a 2,000,000-byte file, out of 8,000,000, shows 0.5.
            SetProgress(Fraction(DownloadedSize + (long)(task.WWWProgress * file.Bytes)));
        }
    }

    /// <summary>
    /// Divides as double to keep precision on large byte counts; a total of zero counts as complete
    /// and avoids dividing by zero.
    /// </summary>
    float Fraction(long bytes) => TotalSize > 0 ? (float)((double)bytes / TotalSize) : 1f;

    void SetProgress(float progress)
    {
        Progress = progress;
        ProgressView?.SetProgress(progress);
    }

    /// <summary>Retry while files are missing; once complete, the finished layout's button.</summary>
    public void GreenButton()
    {
        // Falling short of the total means a pass failed; otherwise the group is complete and the
        // listeners are told.
        if (DownloadedSize < TotalSize)
        {
            if (_downloadRoutine != null)
            {
                Log.Error("Retry: download routine was still running");
                return;
            }
            StartDownloadRoutine();
            ProgressView?.SetupViews(TotalSize);
            SetProgress(Fraction(DownloadedSize));
            return;
        }
        VelmoraNativeBindings.NativeBindings.Instance?.ShowSpinner();
        IReadOnlyList<DLCFile> files = _group?.AllFiles ?? [];
        string groupId = _group?.Identifier ?? string.Empty;
        foreach (DUN.JPEGLoader loader in SceneObject.FindObjectsOfType<DUN.JPEGLoader>())
        {
            // Announces the whole group, including files that were already stored before this
            // download.
            foreach (DLCFile file in files)
                loader.DownloadCompleted(groupId, file.Name);
        }
        foreach (Dunmere island in SceneObject.FindObjectsOfType<Dunmere>())
        {
            foreach (DLCFile file in files)
                island.DownloadCompleted(groupId, file.Name);
        }
        VelmoraNativeBindings.NativeBindings.Instance?.HideSpinner();
        ClosePopup();
    }

    /// <summary>The red button: asks first, over this popup, which keeps downloading meanwhile.</summary>
    public void CancelRequested()
    {
        _confirmingCancel = true;
        PopupManager.Instance?.ShowOrUpdateGenericPopup((string?)null, Localization.GetText("download_manager_download_hd_content"),
            Localization.GetText("download_manager_confirm_cancel"), Localization.GetText("transfer_accept_confirm_no"),
            Localization.GetText("download_manager_confirm"), null, Cancel, null, true);
        _confirmingCancel = false;
    }

    /// <summary>Stops the download; a request in flight finishes unobserved and its file is not stored.</summary>
    public void Cancel()
    {
        // Stopping first leaves both fields null, so the Leave that follows closing finds nothing
        // running and logs no error.
        StopRoutines(quiet: true);
        ClosePopup();
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        if (!_confirmingCancel)
            StopRoutines(quiet: false);
        base.Leave(newState);
    }

    /// <summary>
    /// The quiet flag only suppresses the error logs; the routines are stopped either way.
    /// </summary>
    void StopRoutines(bool quiet)
    {
        Scheduler? scheduler = Scheduler.InstanceIfAvailable;
        if (_taskRoutine != null)
        {
            if (!quiet)
                Log.Error("Leave: download task routine was still running");
            scheduler?.StopRoutine(_taskRoutine);
            _taskRoutine = null;
        }
        if (_downloadRoutine != null)
        {
            if (!quiet)
                Log.Error("Leave: download routine was still running");
            scheduler?.StopRoutine(_downloadRoutine);
            _downloadRoutine = null;
        }
    }
}
