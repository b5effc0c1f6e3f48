using System.Collections;
using Stage;

namespace Routines;

public static class Utilities
{
    /// <summary>
    /// POSTs the form (60 s time-out) and calls back with (true, reply text) on success, or (false,
    /// error and reply text) after a warning. The request is disposed of in every case.
    /// </summary>
    public static IEnumerator PostRoutine(string url, WebForm form, RoutineRunner.WebRunnerCallbackType? callback)
    {
        WebRequest request = WebRequest.Post(url, form);
        request.Timeout = 60;
        try
        {
            request.Send();
            while (!request.IsDone)
                yield return null;
            string text = request.Text;
            if (request.Result == WebRequestResult.Success)
            {
                callback?.Invoke(true, text);
            }
            else
            {
                string message = request.Error + (string.IsNullOrEmpty(text) ? string.Empty : ": " + text);
                Log.Warning(message);
                callback?.Invoke(false, message);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>Sends the prepared request, waits for it, calls back with it and disposes of it.</summary>
    public static IEnumerator SendWebRequestRoutine(WebRequest request, Action<WebRequest>? callback)
    {
        try
        {
            request.Send();
            while (!request.IsDone)
                yield return null;
            callback?.Invoke(request);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Takes the whole list of pending requests under its own lock and empties it, so that the requests can
    /// be worked outside the lock and a worker thread that appends never waits on them.
    /// </summary>
    internal static T[] TakeAll<T>(List<T> pending)
    {
        lock (pending)
        {
            if (pending.Count == 0)
                return [];
            T[] taken = pending.ToArray();
            pending.Clear();
            return taken;
        }
    }
}
