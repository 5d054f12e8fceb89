using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace HistoryQuiz.Server.Hosting;

/// <summary>
/// Reads a request's JSON body of at most <see cref="MaxBytes"/>, refusing anything larger or not
/// well-formed with a clear problem, before any work is done.
/// </summary>
public static class JsonBody
{
    public const int MaxBytes = 16 * 1024;

    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    public static async Task<(T? Body, ProblemHttpResult? Refusal)> ReadAsync<T>(HttpRequest request)
        where T : class
    {
        if (request.ContentLength > MaxBytes)
        {
            return (null, TooLarge());
        }

        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = MaxBytes;
        }

        var buffer = new byte[MaxBytes + 1];
        var length = 0;
        try
        {
            int read;
            while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted)) > 0)
            {
                length += read;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge());
        }

        if (length > MaxBytes)
        {
            return (null, TooLarge());
        }

        if (length == 0)
        {
            return (null, Problems.BadRequest("The request needs a JSON body."));
        }

        if (!request.HasJsonContentType())
        {
            return (null, Problems.Make(StatusCodes.Status415UnsupportedMediaType, "Not JSON", "The request body must be JSON, sent as Content-Type: application/json."));
        }

        try
        {
            var body = JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), Options);
            return body is null ? (null, Problems.BadRequest("The body must be a JSON object, not null.")) : (body, null);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "";
            return (null, Problems.BadRequest($"The body is not the JSON this request takes{where}."));
        }
    }

    private static ProblemHttpResult TooLarge() => Problems.TooLarge($"A request body is at most {MaxBytes} bytes.");
}
