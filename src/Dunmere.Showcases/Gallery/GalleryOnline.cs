using Stage;
using VARNE.Scheduling;

namespace DUN;

/// <summary>
/// What the account popups need when the gallery opens them on their own: the player-name services and
/// the game web service, both kept across loads as the game keeps them. The web service is made once the
/// island's scheduler is up, as in the game scene, so reading its state starts its pull and the friend
/// code comes from the server.
/// </summary>
public sealed class GalleryOnline : Component
{
    readonly List<Action> _then = [];

    /// <summary>Makes the online objects unless they exist, then runs <paramref name="then"/>.</summary>
    public static void Ensure(Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        if (!DUNVelmoServices.IsAvailable)
            SceneObject.KeepAcrossLoads(new SceneObject(nameof(DUNVelmoServices)).AddComponent<DUNVelmoServices>().SceneObject);
        if (DUNWebService.IsAvailable)
        {
            then();
            return;
        }
        GalleryOnline? waiting = FindObjectOfType<GalleryOnline>();
        if (waiting == null)
        {
            waiting = new SceneObject(nameof(GalleryOnline)).AddComponent<GalleryOnline>();
            SceneObject.KeepAcrossLoads(waiting.SceneObject);
        }
        waiting._then.Add(then);
    }

    protected override void OnUpdate()
    {
        if (Scheduler.InstanceIfAvailable == null)
            return;
        if (!DUNWebService.IsAvailable)
        {
            var o = new SceneObject(nameof(DUNWebService));
            o.SetActive(false);
            SceneObject.KeepAcrossLoads(o);
            VARNEEngine.Serializing serializing = o.AddComponent<VARNEEngine.Serializing>();
            serializing.StorageKey = "WebService";
            o.AddComponent<DUNWebService>().serializing = serializing;
            o.SetActive(true);
        }
        foreach (Action then in _then)
            then();
        _then.Clear();
        Destroy(SceneObject);
    }
}
