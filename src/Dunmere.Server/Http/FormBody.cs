using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace DunmereServer;

/// <summary>Why a form was not read: the status and the plain-text word that say so.</summary>
public readonly record struct FormRefusal(int Status, string Word);

/// <summary>
/// Reads a request's form within its limits. Only forms in UTF-8 (or its subset ASCII, or no charset
/// named, which the game sends) are read: the framework cannot decode some charsets at all (UTF-7), and
/// no client of this server sends another.
/// </summary>
public static class FormBody
{
    /// <summary>The form, or none with why not: too large (413), not a form (415), another charset or unreadable (400).</summary>
    public static async Task<(IFormCollection? Form, FormRefusal? Refusal)> ReadAsync(HttpContext context, long maxBytes = WireLimits.MaxFormBytes,
        int maxFieldLength = WireLimits.MaxFieldLength, int maxFields = WireLimits.MaxFields)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = maxBytes;
        if (context.Request.ContentLength > maxBytes)
            return (null, new FormRefusal(StatusCodes.Status413PayloadTooLarge, "TOO_LARGE"));
        if (!context.Request.HasFormContentType)
            return (null, new FormRefusal(StatusCodes.Status415UnsupportedMediaType, "FORM_EXPECTED"));
        if (!IsUtf8(context.Request.ContentType))
            return (null, new FormRefusal(StatusCodes.Status400BadRequest, "BAD_CHARSET"));
        context.Features.Set<IFormFeature>(new FormFeature(context.Request, new FormOptions
        {
            ValueCountLimit = maxFields,
            KeyLengthLimit = 64,
            ValueLengthLimit = maxFieldLength,
            MultipartBodyLengthLimit = maxBytes,
            BufferBody = false,
        }));
        try
        {
            return (await context.Request.ReadFormAsync(context.RequestAborted), null);
        }
        catch (InvalidDataException)
        {
            // A field or the count of fields over its limit.
            return (null, new FormRefusal(StatusCodes.Status413PayloadTooLarge, "TOO_LARGE"));
        }
        catch (BadHttpRequestException e)
        {
            return (null, new FormRefusal(e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "TOO_LARGE" : "BAD_REQUEST"));
        }
        catch (IOException) when (!context.RequestAborted.IsCancellationRequested)
        {
            // A body cut off while it is read.
            return (null, new FormRefusal(StatusCodes.Status400BadRequest, "BAD_REQUEST"));
        }
    }

    static bool IsUtf8(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out MediaTypeHeaderValue? type))
            return false;
        string charset = type.Charset.ToString().Trim('"');
        return charset.Length == 0 || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)
            || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase) || charset.Equals("us-ascii", StringComparison.OrdinalIgnoreCase);
    }
}
