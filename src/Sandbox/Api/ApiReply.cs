using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>The envelope every API reply carries: a <c>code</c> and a <c>message</c>.</summary>
internal class ApiReply
{
    /// <summary>Wire names are written exactly as declared on reply types.</summary>
    internal static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    [JsonPropertyName("code")]
    public int Code { get; init; }

    [JsonPropertyName("message")]
    public string Message { get; init; } = "";

    public static ApiReply Success { get; } = new() { Code = 200, Message = "Success" };
    public static ApiReply Unauthorized { get; } = new() { Code = 401, Message = "Unauthorized" };
    public static ApiReply NotFound { get; } = new() { Code = 404, Message = "Not found" };
    public static ApiReply BadRequest { get; } = new() { Code = 400, Message = "Bad request" };
    public static ApiReply ServerError { get; } = new() { Code = 500, Message = "Server error" };
    public static ApiReply Forbidden { get; } = new() { Code = 403, Message = "Forbidden" };
    public static ApiReply TooLarge { get; } = new() { Code = 413, Message = "Request body too large" };
    public static ApiReply UnsupportedMediaType { get; } = new() { Code = 415, Message = "Unsupported media type" };

    /// <summary>The envelope for a request refused with that HTTP status (4xx), its code the same number.</summary>
    public static ApiReply Refused(int httpStatus) => httpStatus switch
    {
        StatusCodes.Status400BadRequest => BadRequest,
        StatusCodes.Status403Forbidden => Forbidden,
        StatusCodes.Status404NotFound => NotFound,
        StatusCodes.Status413PayloadTooLarge => TooLarge,
        StatusCodes.Status415UnsupportedMediaType => UnsupportedMediaType,
        _ => new ApiReply { Code = httpStatus, Message = "Bad request" },
    };

    /// <summary>The reply as an endpoint result, sent with the given HTTP status (200 unless said).</summary>
    public static IResult Send<T>(T reply, int httpStatus = StatusCodes.Status200OK) where T : ApiReply
        => Results.Json(reply, Json, statusCode: httpStatus);

    /// <summary>Writes a reply from middleware, outside any endpoint.</summary>
    public static Task WriteAsync(HttpContext context, ApiReply reply, int httpStatus)
    {
        context.Response.StatusCode = httpStatus;
        return context.Response.WriteAsJsonAsync(reply, reply.GetType(), Json, context.RequestAborted);
    }
}
