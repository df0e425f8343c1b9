using System.Diagnostics.CodeAnalysis;
using Casino.Engine.Diagnostics;
using Casino.Engine.Json;
using Casino.Engine.Scheduling;
using Casino.Game.App.Config;
using Newtonsoft.Json.Linq;

namespace Casino.Game.Net;

/// <summary>
/// A form post that a timed routine yields: <c>yield return request;</c> resumes once the reply
/// (or the failure) is in. Same fields, <c>Token</c> header, time-out and exact address as
/// <see cref="APIManager.Post{T}"/>, but nothing fails: the routine reads <see cref="Succeeded"/>,
/// <see cref="Status"/> and <see cref="Text"/> and maps the text itself. Only a transport failure
/// is logged.
/// </summary>
public sealed class WebRequest : IRoutineWait
{
    private readonly TaskWait<WebReply> _wait;

    private WebRequest(string url, Task<WebReply> reply)
    {
        Url = url;
        Reply = reply;
        _wait = new TaskWait<WebReply>(reply);
    }

    /// <summary>Starts a multipart form post; the fields go on the wire in the order given.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        new(url, SendAsync(url, form));

    public string Url { get; }

    /// <summary>The reply, for code that awaits instead of yielding; faults on a transport failure.</summary>
    public Task<WebReply> Reply { get; }

    public bool IsDone => _wait.IsDone;

    public bool KeepWaiting => _wait.KeepWaiting;

    /// <summary>A reply arrived and its status is a success (200 to 299, or 304).</summary>
    public bool Succeeded => _wait.Succeeded && _wait.Result!.IsSuccess;

    /// <summary>The HTTP status of the reply; 0 while waiting or when none arrived.</summary>
    public int Status => _wait.Succeeded ? _wait.Result!.Status : 0;

    /// <summary>The reply's text, whatever its status; null while waiting or when none arrived.</summary>
    public string? Text => _wait.Succeeded ? _wait.Result!.Text : null;

    /// <summary>Why no reply arrived, or the HTTP status of an unsuccessful one; null otherwise.</summary>
    public string? Error => _wait switch
    {
        { IsDone: false } => null,
        { Succeeded: false } => _wait.Error?.Message ?? "the request failed",
        _ when !_wait.Result!.IsSuccess => "HTTP " + Status.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + _wait.Result.Reason,
        _ => null,
    };

    /// <summary>The reply text onto <typeparamref name="T"/> by the lenient rules; false (and a logged line) when it does not map.</summary>
    public bool TryParse<T>([NotNullWhen(true)] out T? reply) where T : class
    {
        reply = null;
        if (Text is not { } text) return false;
        try
        {
            reply = LenientJson.Parse<T>(text);
            return true;
        }
        catch (JsonMappingException e)
        {
            Log.Warning("Reply of " + Url + " not read: " + e.Message);
            return false;
        }
    }

    /// <summary>The reply text as a JSON tree, for replies no record describes; false (and a logged line) when it is not an object.</summary>
    public bool TryParseObject([NotNullWhen(true)] out JObject? reply)
    {
        reply = null;
        if (Text is not { } text) return false;
        try
        {
            reply = LenientJson.ParseObject(text);
            return true;
        }
        catch (JsonMappingException e)
        {
            Log.Warning("Reply of " + Url + " not read: " + e.Message);
            return false;
        }
    }

    private static async Task<WebReply> SendAsync(string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        using var body = BackendHttp.FormBody(form);
        return await BackendHttp.SendAsync(url, body, Configuration.TokenLoginHeader, Configuration.RequestTimeout).ConfigureAwait(false);
    }
}
