using DunmereTests.Online;
using VARNE.Cloud;

namespace DunmereTests.Social;

/// <summary>The in-process server, a headless game to run the cloud routines, and the clients of one or more accounts on it.</summary>
public sealed class SocialRig : IDisposable
{
    /// <summary>An address where nothing listens: every request there ends without an answer.</summary>
    public const string Nowhere = "http://127.0.0.1:9";

    public SocialRig()
    {
        Server = new InProcessGameServer();
        Game = new WebServiceRig(Server.WebServiceAddress);
    }

    public InProcessGameServer Server { get; }

    public WebServiceRig Game { get; }

    public string MessagesUrl => Server.Address + "/messages";

    public string FriendsUrl => Server.Address + "/friends";

    public IEnumerable<string> Logged => Game.Log.Entries.Select(e => e.Message);

    public CloudAccount Account(string name) => CloudAccount.Make(Server, name);

    public MessageController Messages(IPlayernameController account, string? url = null) => new(account, "koralune-local", 93965, url ?? MessagesUrl);

    public FriendsController Friends(IPlayernameController account, Dictionary<string, object?>? root = null, string? url = null) => new(account, root ?? [], url ?? FriendsUrl);

    public T Run<T>(T request)
        where T : CloudRequestBase
    {
        Assert.True(Game.StepUntil(() => request.IsDone), "the request did not end");
        return request;
    }

    public MessageErrors? Run(CloudRequest<MessageErrors?> request) => Run<CloudRequest<MessageErrors?>>(request).Error;

    public FriendErrors? Run(CloudRequest<FriendErrors?> request) => Run<CloudRequest<FriendErrors?>>(request).Error;

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
    }
}
