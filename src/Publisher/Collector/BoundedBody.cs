using System.Text.Json;

namespace Ridgehaul.Publisher.Collector;

/// <summary>Reads a request's JSON body up to a size; a bigger or malformed one is turned away with a reason.</summary>
static class BoundedBody
{
    public static async Task<(JsonDocument? Document, IResult? Refusal)> Read(HttpContext context, int maxBytes)
    {
        if (context.Request.ContentLength is long declared && declared > maxBytes)
            return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        var buffer = new MemoryStream();
        var chunk = new byte[16 << 10];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (buffer.Length + read > maxBytes) return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
            buffer.Write(chunk, 0, read);
        }
        try
        {
            return (JsonDocument.Parse(buffer.ToArray()), null);
        }
        catch (JsonException)
        {
            return (null, Results.BadRequest("the body is not JSON"));
        }
    }
}
