using Microsoft.AspNetCore.Http.Features;

namespace DunmereServer;

/// <summary>
/// The downloadable content: "/dlc/{name}" serves a file of the content folder's "dlc" folder with its
/// length. For trying the game's failure paths, "/dlc/test-mode" makes the next downloads answer short,
/// with changed bytes (a wrong checksum), with a 500, or stall without an answer, but only on a server
/// started for it (<see cref="ServerOptions.TestModes"/>, "--test-modes"): a served game's downloads never fail on purpose.
/// </summary>
public sealed class DlcContentPages
{
    public const string Prefix = "/dlc";
    public const string Folder = "dlc";

    readonly string _folder;
    readonly bool _testModes;
    readonly ILogger<DlcContentPages> _log;
    readonly Lock _gate = new();
    DlcTestMode _mode = DlcTestMode.Normal;
    int _remaining;
    int _passing;

    public DlcContentPages(ServerOptions options, ILogger<DlcContentPages> log)
    {
        _folder = Path.Combine(options.ContentFolder, Folder);
        _testModes = options.TestModes;
        _log = log;
    }

    public static void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder group = routes.MapGroup(Prefix);
        group.MapPost("/test-mode", (HttpContext context, DlcContentPages pages) => pages.SetMode(context));
        group.MapMethods("/{name}", ["GET", "HEAD"], (HttpContext context, string name, DlcContentPages pages) => pages.Serve(context, name));
    }

    /// <summary>
    /// The mode for the next downloads: "mode" (normal, short, checksum, 500, stall), "count" (how many; all
    /// when missing) and "after" (how many go through normally first, so a failure can meet a later file).
    /// </summary>
    public async Task SetMode(HttpContext context)
    {
        if (!_testModes)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        string modeText = context.Request.Query["mode"].ToString();
        string countText = context.Request.Query["count"].ToString();
        string afterText = context.Request.Query["after"].ToString();
        int after = 0;
        if (!TryParseMode(modeText, out DlcTestMode mode) || (countText.Length > 0 && (!int.TryParse(countText, out int parsed) || parsed < 1))
            || (afterText.Length > 0 && (!int.TryParse(afterText, out after) || after < 0)))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("mode: normal, short, checksum, 500 or stall; count: a positive number; after: a number");
            return;
        }
        lock (_gate)
        {
            _mode = mode;
            _remaining = countText.Length > 0 ? int.Parse(countText, System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
            _passing = after;
        }
        _log.LogInformation("DLC test mode {Mode} for {Count} downloads", mode, countText.Length > 0 ? countText : "all");
        await context.Response.WriteAsync("ok");
    }

    public async Task Serve(HttpContext context, string name)
    {
        // A name is one file of the folder, never a path.
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || name.StartsWith('.'))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        string path = Path.Combine(_folder, name);
        if (!File.Exists(path))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        DlcTestMode mode = TakeMode();
        if (mode == DlcTestMode.ServerError)
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        if (mode == DlcTestMode.Stall)
        {
            // Holds the connection until the client gives up.
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default);
            return;
        }

        long length = new FileInfo(path).Length;
        context.Response.ContentType = name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) ? "image/jpeg"
            : name.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? "audio/wav" : "application/octet-stream";
        if (mode == DlcTestMode.Short)
        {
            // The length of the cut body, as a captive portal or a cut transfer would give.
            byte[] all = await File.ReadAllBytesAsync(path, context.RequestAborted);
            int cut = all.Length / 2;
            context.Response.ContentLength = cut;
            await context.Response.Body.WriteAsync(all.AsMemory(0, cut), context.RequestAborted);
            return;
        }
        context.Response.ContentLength = length;
        if (HttpMethods.IsHead(context.Request.Method))
            return;
        if (mode == DlcTestMode.WrongChecksum)
        {
            byte[] all = await File.ReadAllBytesAsync(path, context.RequestAborted);
            if (all.Length > 0)
                all[all.Length / 2] ^= 0x5A;
            await context.Response.Body.WriteAsync(all, context.RequestAborted);
            return;
        }
        context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
        await context.Response.SendFileAsync(path, context.RequestAborted);
    }

    DlcTestMode TakeMode()
    {
        lock (_gate)
        {
            if (_mode == DlcTestMode.Normal || _remaining <= 0)
                return DlcTestMode.Normal;
            if (_passing > 0)
            {
                _passing--;
                return DlcTestMode.Normal;
            }
            _remaining--;
            DlcTestMode mode = _mode;
            if (_remaining == 0)
                _mode = DlcTestMode.Normal;
            return mode;
        }
    }

    static bool TryParseMode(string text, out DlcTestMode mode)
    {
        mode = text switch
        {
            "normal" => DlcTestMode.Normal,
            "short" => DlcTestMode.Short,
            "checksum" => DlcTestMode.WrongChecksum,
            "500" => DlcTestMode.ServerError,
            "stall" => DlcTestMode.Stall,
            _ => (DlcTestMode)(-1),
        };
        return Enum.IsDefined(mode);
    }
}
