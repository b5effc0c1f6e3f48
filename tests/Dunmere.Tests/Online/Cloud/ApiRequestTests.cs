/*
 * Checks how an HTTP status, a transfer failure text and a body become either a response or an
 * error, and how the addresses and JSON fields around a request are built and read. Most tests
 * call static helpers such as ApiRequest.Classify directly and need neither a server nor a rig.
 * The last test sends real requests: ScriptedServer answers them and WebServiceRig must be stepped
 * until each request reports that it is done.
 */
using System.Text.Json.Nodes;
using VARNE.Cloud;

namespace DunmereTests.Online.Cloud;

public class ApiRequestTests
{
    /// <summary>
    /// A JSON object with an error member overrides the HTTP status: 200 with code 404 and error
    /// 410 gives Status 404 and ErrorCode 410. Members of the wrong type fall back, so code "x"
    /// gives 0 and message 5 gives empty text, while 401.9 is cut to 401. At status 500 the body is
    /// not read as JSON and its raw text becomes the error text.
    /// </summary>
    public static TheoryData<int, string, string, long, int, bool, bool> Errors => new()
    {
        // status, body, error text, Status, ErrorCode, ServerError, NoInternet
        { 0, "", "unknown error", 0, 0, false, true },
        { 200, "", "server returned invalid json", 0, 0, true, false },
        { 200, "{not json", "server returned invalid json", 0, 0, true, false },
        { 404, "", "server returned nothing", 404, 0, true, false },
        { 404, """{"code": 404, "message": "gone", "error": 410}""", "gone", 404, 410, false, false },
        { 200, """{"code": 404, "message": "gone", "error": 410}""", "gone", 404, 410, false, false },
        { 400, """{"code": "x", "message": 5, "error": 401.9}""", "", 0, 401, false, false },
        { 500, """{"code": 500, "message": "boom", "error": 1}""", """{"code": 500, "message": "boom", "error": 1}""", 500, 0, true, false },
        { 302, "moved", "moved", 302, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Replies_that_are_errors(int status, string body, string text, long errorStatus, int errorCode, bool serverError, bool noInternet)
    {
        (ApiResponse? result, ApiError? error) = ApiRequest.Classify(status, null, body);

        Assert.Null(result);
        Assert.NotNull(error);
        Assert.Equal((text, errorStatus, errorCode, serverError, noInternet), (error.Error, error.Status, error.ErrorCode, error.ServerError, error.NoInternet));
    }

    /// <summary>
    /// The error member decides: an object with code and message but no error is still a result.
    /// Bare strings and numbers are valid JSON too, yet Data has no container type for them and is
    /// named None.
    /// </summary>
    [Theory]
    [InlineData("""{"code": 1, "message": "no error member"}""", "Object")]
    [InlineData("[1, 2]", "Array")]
    [InlineData("\"just text\"", "None")]
    [InlineData("12.5", "None")]
    public void Replies_that_are_results_and_what_Data_gives(string body, string dataType)
    {
        (ApiResponse? result, ApiError? error) = ApiRequest.Classify(200, null, body);

        Assert.Null(error);
        Assert.Equal(dataType, ApiResponse.TypeName(result!.Data));
        if (dataType == "Array")
            Assert.Equal([1.0, 2.0], result.Data!.AsArray().Select(n => n!.GetValue<double>()));
    }

    [Fact]
    public void A_transfer_failure_keeps_its_own_text()
    {
        // Status 0 without a transfer text reads "unknown error"; a given text takes its place.
        Assert.Equal("Cannot connect to destination host", ApiRequest.Classify(0, "Cannot connect to destination host", "").Error!.Error);
    }

    /// <summary>
    /// The separator depends on the address: "?" when it has no query yet, "&amp;" when it has one.
    /// </summary>
    [Theory]
    [InlineData("http://h/x", "http://h/x?v=93965&app=koralune-local")]
    [InlineData("http://h/x?access_token=t", "http://h/x?access_token=t&v=93965&app=koralune-local")]
    public void The_query_addition_follows_the_urls_own_query(string url, string expected) =>
        Assert.Equal(expected, CloudUrl.AddVersionAndApp(url, 93965, "koralune-local"));

    [Fact]
    public void Values_in_addresses_are_escaped_and_queries_never_reach_texts()
    {
        // Left unescaped, "&" and "=" would add a parameter of their own and "#" would start a
        // fragment.
        Assert.Equal("http://h/x?v=1&app=a%26admin%3D1%23", CloudUrl.AddVersionAndApp("http://h/x", "1", "a&admin=1#"));
        // The slash is escaped as well, so the value stays within one path segment.
        Assert.Equal("..%2Fsecret%3Fq", CloudUrl.Escape("../secret?q"));
        Assert.Equal("http://h/accounts", CloudUrl.WithoutQuery("http://h/accounts?access_token=SECRET&v=1"));
    }

    [Fact]
    public void JSON_fields_read_with_their_defaults()
    {
        JsonNode node = JsonNode.Parse("""{"i": 7.9, "big": 1e12, "s": "t", "b": true, "n": null}""")!;

        // 7.9 is cut to 7, not rounded to 8, and 1e12 is read as a long because it exceeds the int
        // range.
        Assert.Equal((7, 1_000_000_000_000L, 7.9, "t", true), (JSONParse.IntField(node, "i", -1), JSONParse.LongField(node, "big", -1), JSONParse.DoubleField(node, "i", -1),
            JSONParse.StringField(node, "s", "d"), JSONParse.BoolField(node, "b", false)));
        // A text where a number is wanted, a JSON null, a missing field and a null node each give
        // the caller's default.
        Assert.Equal((-1, "d", false, -1), (JSONParse.IntField(node, "s", -1), JSONParse.StringField(node, "n", "d"), JSONParse.BoolField(node, "missing", false),
            JSONParse.IntField(null, "i", -1)));
    }

    [Fact]
    public void A_live_request_reads_the_same_error_twice_and_a_hung_one_ends_as_no_internet()
    {
        using var server = new ScriptedServer();
        using var rig = new WebServiceRig(server.Address, timeoutSeconds: 1);
        server.Then(404, "");
        ApiRequest request = ApiRequest.Post(server.Address + "/cloud", new Dictionary<string, object?> { ["n"] = 1.5, ["name"] = "Ø" });
        Assert.False(request.IsDone);
        Assert.Null(request.Error);
        Assert.True(rig.StepUntil(() => request.IsDone));
        // Repeated reads return the same error object, so callers may compare or keep it.
        Assert.Same(request.Error, request.Error);
        Assert.Equal(404, request.Error!.Status);
        Assert.Equal("""{"n":1.5, "name":"\u00d8"}""", server.Requests[0].Body);

        // German culture writes 1.5 as "1,5", which would break the JSON. The scope stays open
        // until the request is done, so the body is written under it.
        using (new DunmereTests.Core.CultureScope("de-DE"))
        {
            ApiRequest german = ApiRequest.Post(server.Address + "/cloud", new Dictionary<string, object?> { ["n"] = 1.5 });
            Assert.True(rig.StepUntil(() => german.IsDone));
        }
        Assert.Equal("""{"n":1.5}""", server.Requests[1].Body);

        // The reply is held for three seconds, past the rig's one-second request time-out. The 60
        // below only limits how long the test itself waits.
        server.Delay = 3;
        ApiRequest hung = ApiRequest.Get(server.Address + "/slow");
        Assert.True(rig.StepUntil(() => hung.IsDone, timeoutSeconds: 60));
        Assert.True(hung.Error!.NoInternet);
        Assert.Equal("Request timeout", hung.Error.Error);
    }
}
