using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Relicvale.PlatformServer.Api;

/// <summary>The two reply shapes: the game reply {"code","error","data"} and the error body of HTTP errors.</summary>
internal static class Replies
{
    public const int Success = 1;
    public const int Refused = -1;
    public const int RefusedForGood = -2;

    // Korean stays readable in the body instead of \u escapes; replies are JSON bodies, never embedded in HTML.
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static JsonObject Ok(JsonObject? data = null) => new() { ["code"] = Success, ["error"] = null, ["data"] = data };

    public static JsonObject Refuse(string text, int code = Refused) => new() { ["code"] = code, ["error"] = text, ["data"] = null };

    public static Task WriteAsync(HttpContext context, JsonObject reply, int status = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(reply.ToJsonString(Json), context.RequestAborted);
    }

    /// <summary>The error body: timestamp, status, error (the status text), path, and a message saying what was wrong.</summary>
    public static JsonObject Error(HttpContext context, int status, string? message, DateTimeOffset now) => new()
    {
        ["timestamp"] = now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
        ["status"] = status,
        ["error"] = ReasonPhrases.GetReasonPhrase(status),
        ["message"] = message ?? ReasonPhrases.GetReasonPhrase(status),
        ["path"] = context.Request.Path.Value ?? "",
    };

    public static Task WriteErrorAsync(HttpContext context, int status, string? message, DateTimeOffset now) =>
        WriteAsync(context, Error(context, status, message, now), status);
}

/// <summary>A request that cannot be served as sent; answered with an HTTP error in the error shape.</summary>
internal sealed class BadRequestException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    /// <summary>When set, sent as a Retry-After header (whole seconds, at least one).</summary>
    public TimeSpan? RetryAfter { get; init; }
}
