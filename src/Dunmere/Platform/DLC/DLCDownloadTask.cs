using System.Collections;
using Stage;

namespace Pell.DLC;

/// <summary>
/// One download of one file. The reply goes to a temporary file beside the target and replaces the target
/// in one rename only once its length and checksum are right, so a cut reply or a captive portal's page
/// never counts as downloaded. The request has a time-out, so a stalled server ends in a failure.
/// </summary>
public sealed class DLCDownloadTask
{
    /// <summary>Seconds a whole download may take; tests shorten it.</summary>
    public static int TimeoutSeconds { get; set; } = 300;

    readonly DLCFile _file;
    WebRequest? _request;

    internal DLCDownloadTask(DLCFile file)
    {
        _file = file;
        TargetPath = file.AbsolutePath;
        _request = WebRequest.Get(file.URL);
        _request.Timeout = TimeoutSeconds;
        // A file moved within the content host still arrives; one sent to another host does not.
        _request.FollowRedirects = true;
        // A longer reply is not the file; stop reading it instead of holding it.
        _request.MaxReplyBytes = Math.Max(0, file.Bytes);
        _request.Send();
    }

    /// <summary>Raised once with the task when it has finished, stored or failed.</summary>
    public event Action<DLCDownloadTask>? DownloadFinishedEvent;

    public string TargetPath { get; }

    public DLCFile File => _file;

    public bool IsFinished { get; private set; }

    public bool IsSuccess { get; private set; }

    public string ErrorMessage { get; private set; } = string.Empty;

    public float WWWProgress => _request?.Progress ?? 0f;

    public bool WWWIsDone => _request?.IsDone ?? true;

    /// <summary>Waits for the reply, then stores it or records why not; ends when the task has finished.</summary>
    public IEnumerator WaitAndStore()
    {
        while (_request is { IsDone: false })
            yield return null;
        if (IsFinished || _request == null)
            yield break;
        WebRequest request = _request;
        if (request.Result == WebRequestResult.Success)
            Store(request.Bytes);
        else
            Fail(request.Error ?? "Download failed");
        request.Dispose();
        _request = null;
        IsFinished = true;
        DownloadFinishedEvent?.Invoke(this);
    }

    void Store(byte[] body)
    {
        string temporary = TargetPath + ".download";
        try
        {
            System.IO.File.WriteAllBytes(temporary, body);
            string? failure = _file.CheckFile(temporary);
            if (failure != null)
            {
                System.IO.File.Delete(temporary);
                Fail($"The download of {_file.Name} failed its check ({failure})");
                return;
            }
            System.IO.File.Move(temporary, TargetPath, overwrite: true);
            IsSuccess = true;
            ErrorMessage = string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot save DLC file: " + e.Message);
            TryDelete(temporary);
            Fail(e.Message);
        }
    }

    void Fail(string message)
    {
        IsSuccess = false;
        ErrorMessage = message;
    }

    static void TryDelete(string path)
    {
        try
        {
            System.IO.File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot delete {path}: {e.Message}");
        }
    }
}
