/*
 * Tests the fault switches in a fixed order on each request. The delay combines with whatever
 * follows; the other three each end the request, so the first one switched on wins, and only with
 * all three off does the next middleware run.
 */
using Microsoft.AspNetCore.Http;
using Relicvale.PlatformServer.Hosting;

namespace Relicvale.PlatformServer.Api;

/// <summary>Applies the switched-on faults before a request reaches the API (see <see cref="PlatformFaults"/>).</summary>
internal sealed class FaultMiddleware(RequestDelegate next, PlatformFaults faults, TimeProvider clock)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (faults.DelayMilliseconds > 0)
            await Task.Delay(faults.DelayMilliseconds, context.RequestAborted);
        if (faults.CloseConnection)
        {
            context.Abort();
            return;
        }
        if (faults.Answer500)
        {
            await Replies.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, "fault switch: answer 500", clock.GetUtcNow());
            return;
        }
        if (faults.InvalidJson)
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            // No status is set, so the broken body goes out under the default 200 and fails only
            // when parsed.
            await context.Response.WriteAsync("{\"code\": 1, \"data\": <not json", context.RequestAborted);
            return;
        }
        await next(context);
    }
}
