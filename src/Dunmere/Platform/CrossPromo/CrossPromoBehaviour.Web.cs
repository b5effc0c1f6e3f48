using System.Collections;
using Stage;

namespace CrossPromo;

public sealed partial class CrossPromoBehaviour
{
    public delegate void PostCallback(bool success, string text);

    public delegate void DownloadCallback(bool success, string destination);

    public void Post(string url, WebForm form, PostCallback callback)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(callback);
        StartRoutine(PostRoutine(url, form, callback));
    }

    IEnumerator PostRoutine(string url, WebForm form, PostCallback callback)
    {
        WebRequest request = WebRequest.Post(url, form);
        request.Timeout = 60;
        request.MaxReplyBytes = MaxReplyBytes;
        try
        {
            request.Send();
            while (!request.IsDone)
                yield return null;
            if (request.Result == WebRequestResult.Success)
            {
                callback(true, request.Text);
            }
            else
            {
                string error = request.Error ?? request.Result.ToString();
                CrossPromoDebug.Logger.LogWarning(error);
                callback(false, error);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Fetches a picture into the cache: only https, or http to this machine; at most the picture cap; and
    /// with a time-out, so a server that never answers cannot hold the downloads for good. Only a whole
    /// picture the game shows is kept, written beside its place and moved there whole.
    /// </summary>
    public IEnumerator DownloadRoutine(string url, string destination, DownloadCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Device.Links.UrlPolicy.IsAllowed(url))
        {
            CrossPromoDebug.Logger.LogWarning($"The picture address '{url}' is neither https nor on this machine; it is not fetched.");
            callback(false, destination);
            yield break;
        }
        WebRequest request = WebRequest.Get(url);
        request.Timeout = CrossPromoConstants.PictureTimeoutSeconds;
        // A picture moved within its host still arrives; one sent to another host does not.
        request.FollowRedirects = true;
        request.MaxReplyBytes = CrossPromoConstants.MaxPictureBytes;
        bool success = false;
        try
        {
            request.Send();
            while (!request.IsDone)
                yield return null;
            if (request.Result != WebRequestResult.Success)
            {
                CrossPromoDebug.Logger.LogWarning(request.Error ?? request.Result.ToString());
            }
            else if (CrossPromoAd.CheckPicture(request.Bytes) is { } problem)
            {
                // A picture that is not whole would be decoded at every start; it is never kept.
                CrossPromoDebug.Logger.LogWarning($"The picture from '{url}' is {problem}; it is not kept.");
            }
            else
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
                    string part = destination + ".part";
                    File.WriteAllBytes(part, request.Bytes);
                    File.Move(part, destination, overwrite: true);
                    success = true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    CrossPromoDebug.Logger.LogWarning(e.Message);
                }
            }
        }
        finally
        {
            request.Dispose();
        }
        callback(success, destination);
    }
}
