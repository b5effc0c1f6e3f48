using Microsoft.AspNetCore.Http.Features;

namespace DunmereServer;

/// <summary>Reads a request's form of at most <see cref="WireLimits.MaxFormBytes"/>, refusing with a plain-text word.</summary>
internal static class SmallForm
{
    const string PlainText = "text/plain; charset=utf-8";

    /// <summary>The form, or none with the refusal to answer: too large (413), not a form (415) or unreadable (400).</summary>
    public static async Task<(IFormCollection? Form, IResult? Refusal)> ReadAsync(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = WireLimits.MaxFormBytes;
        if (context.Request.ContentLength > WireLimits.MaxFormBytes)
            return (null, Results.Text("TOO_LARGE", PlainText, statusCode: StatusCodes.Status413PayloadTooLarge));
        if (!context.Request.HasFormContentType)
            return (null, Results.Text("FORM_EXPECTED", PlainText, statusCode: StatusCodes.Status415UnsupportedMediaType));
        try
        {
            return (await context.Request.ReadFormAsync(context.RequestAborted), null);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return (null, BadRequest());
        }
    }

    public static IResult BadRequest() => Results.Text("BAD_REQUEST", PlainText, statusCode: StatusCodes.Status400BadRequest);
}
