/*
 * Checks how routines run as cloud requests: a routine yields requests or waits and may end with a
 * YieldResult or YieldError, which CloudRequest then offers as Result or Error. The rig advances
 * the routines, so a test steps it before reading how they ended.
 */
using System.Collections;
using Stage;
using VARNE.Cloud;

namespace DunmereTests.Online.Cloud;

public class CloudRequestTests
{
    [Fact]
    public void A_routine_ends_with_its_yielded_error_and_runs_no_further()
    {
        using var server = new ScriptedServer().Then(404, "");
        using var rig = new WebServiceRig(server.Address);
        // Set only after the yielded error, so it stays false only if the routine is abandoned at
        // that yield.
        bool ranOn = false;
        IEnumerator Routine()
        {
            ApiRequest request = ApiRequest.Get(server.Address + "/x");
            yield return request;
            yield return new YieldError<ApiError?>(request.Error);
            ranOn = true;
        }

        var cloud = new CloudRequest<ApiError?>(Routine());
        // Reading Error too early throws, because a null would look like success.
        InvalidOperationException early = Assert.Throws<InvalidOperationException>(() => cloud.Error);
        Assert.EndsWith(".Error was read before return error was set!", early.Message, StringComparison.Ordinal);
        Assert.True(rig.StepUntil(() => cloud.IsDone));

        Assert.Equal(404, cloud.Error!.Status);
        // Runs on past completion, so a routine that wrongly resumed would have time to set the
        // flag.
        rig.Settle(3);
        Assert.False(ranOn);
    }

    [Fact]
    public void Results_empty_endings_and_wrong_types()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        var token = new AccessToken("t", "read-write", DateTime.MaxValue);
        static IEnumerator Yield(params object?[] values)
        {
            foreach (object? v in values)
                yield return v;
        }

        var result = new CloudRequest<IAccessToken, PlayernameErrors?>(Yield(null, new YieldResult<IAccessToken>(token)));
        // Running out without yielding a result or error counts as done with a null error.
        var empty = new CloudRequest<PlayernameErrors?>(Yield(null, new WaitForSeconds(0)));
        // This request type has no result to hold the token, so the yield ends it with a logged
        // message.
        var wrong = new CloudRequest<PlayernameErrors?>(Yield(new YieldResult<IAccessToken>(token)));
        Assert.Throws<InvalidOperationException>(() => result.Result);
        rig.Pass(5);

        Assert.Same(token, result.Result);
        Assert.Null(result.Error);
        Assert.True(empty.IsDone);
        Assert.Null(empty.Error);
        Assert.True(wrong.IsDone);
        Assert.Contains(rig.Log.Entries, e => e.Message.Contains("Type missmatch!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_running_routine_cannot_be_started_twice()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        // The same enumerator must be passed twice; calling Forever again would create a separate
        // routine.
        IEnumerator routine = Forever();
        CloudRequestRunner.StartCloudRoutine(routine);

        InvalidOperationException twice = Assert.Throws<InvalidOperationException>(() => CloudRequestRunner.StartCloudRoutine(routine));
        Assert.StartsWith("You are calling StartRoutine on a routine", twice.Message, StringComparison.Ordinal);
        Assert.StartsWith("__CloudRequestRunner", CloudRequestRunner.Instance.ExecutorName, StringComparison.Ordinal);

        // Never finishes, so the routine is still running at the second start.
        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }
}
