using Microsoft.AspNetCore.Http.Features;

namespace DunmereServer;

/// <summary>Reads a request's body into memory, never more than its limit.</summary>
public static class RequestBody
{
    /// <summary>The body, or none when it is larger than the limit (read no further than that).</summary>
    public static async Task<byte[]?> ReadAsync(HttpContext context, int maxBytes)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = maxBytes;
        long? announced = context.Request.ContentLength;
        if (announced > maxBytes)
            return null;
        try
        {
            // A body of a stated length is read straight into its array; the rest grow to the limit at most.
            byte[] body = new byte[announced is long known ? known : Math.Min(maxBytes, 16 * 1024)];
            int length = 0;
            while (true)
            {
                if (length == body.Length)
                {
                    if (announced != null || length >= maxBytes)
                        return await context.Request.Body.ReadAsync(new byte[1], context.RequestAborted) == 0 ? body : null;
                    Array.Resize(ref body, Math.Min(maxBytes, body.Length * 2));
                }
                int read = await context.Request.Body.ReadAsync(body.AsMemory(length), context.RequestAborted);
                if (read == 0)
                    return length == body.Length ? body : body[..length];
                length += read;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
    }
}
