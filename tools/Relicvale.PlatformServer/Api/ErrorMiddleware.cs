using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Relicvale.PlatformServer.Api;

/// <summary>
/// Turns every failure into an HTTP error in the error shape: bad requests with their reason, unknown
/// paths and wrong methods with their status, and faults of the server itself as a plain 500.
/// </summary>
internal sealed class ErrorMiddleware(RequestDelegate next, TimeProvider clock, ILogger log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadRequestException e) when (!context.Response.HasStarted)
        {
            if (e.RetryAfter is { } wait)
                context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Replies.WriteErrorAsync(context, e.Status, e.Message, clock.GetUtcNow());
            return;
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await Replies.WriteErrorAsync(context, e.StatusCode, e.Message, clock.GetUtcNow());
            return;
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            log.LogError(e, "request to {Path} failed", context.Request.Path.Value);
            await Replies.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, null, clock.GetUtcNow());
            return;
        }
        // Routing answers unknown paths and wrong methods with an empty body; give them the error shape too.
        if (context.Response is { StatusCode: >= 400, HasStarted: false, ContentLength: null } && context.Response.ContentType is null)
            await Replies.WriteErrorAsync(context, context.Response.StatusCode, null, clock.GetUtcNow());
    }
}
