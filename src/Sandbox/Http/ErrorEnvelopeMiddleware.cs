using Casino.Sandbox.Api;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.Http;

/// <summary>
/// Outermost layer: a handler that throws answers the server-error envelope instead of an empty 500.
/// Only the method and path are logged; request bodies carry passwords and tokens.
/// </summary>
internal sealed class ErrorEnvelopeMiddleware(RequestDelegate next, ILogger<ErrorEnvelopeMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (Exception ex) when (ex is BadHttpRequestException or ApiBodyException)
        {
            // The server's own refusals (too large, broken chunks) and bodies the API cannot read:
            // the envelope's code is the HTTP status, so a client reading either sees the same.
            var status = ex is ApiBodyException body ? body.Status : ((BadHttpRequestException)ex).StatusCode;
            logger.LogWarning("Bad request {Method} {Path}: {Status} {Reason}", context.Request.Method, context.Request.Path, status, ex.Message);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await ApiReply.WriteAsync(context, (ex as ApiBodyException)?.Reply ?? ApiReply.Refused(status), status);
            }
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "Unhandled error in {Method} {Path}", context.Request.Method, context.Request.Path);
            if (context.Response.HasStarted)
            {
                context.Abort();
                return;
            }
            context.Response.Clear();
            await ApiReply.WriteAsync(context, ApiReply.ServerError, StatusCodes.Status500InternalServerError);
        }
    }
}
