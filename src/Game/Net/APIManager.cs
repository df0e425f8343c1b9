using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Json;
using Casino.Game.App.Config;
using Casino.Game.Ui;

namespace Casino.Game.Net;

/// <summary>
/// The component through which the screens post to the backend. A caller passes an address from
/// <see cref="Configuration"/> and the form fields in order (user id and session token travel
/// there, never in a header) and awaits the reply already mapped onto its record. The client
/// token goes in the <c>Token</c> header. A transport failure, the time-out, an HTTP error status,
/// a reply that is not a JSON object or that has no <c>code</c> fail the await; what the code
/// means is the caller's business.
/// </summary>
/// <remarks>
/// App-wide, once per world: the first instance survives scene changes and any later one destroys
/// itself. Calls are independent, may overlap, and resume the caller where it awaited (the main
/// thread in a frame). Each instance posts with its own world's configuration.
/// </remarks>
public sealed class APIManager : Component
{
    /// <summary>The surviving instance of the running world; null until the first one is created.</summary>
    public static APIManager? Instance => World.Current.Slots.Instance<APIManager>();

    // Its world's configuration, taken once awake: a post may start on any thread.
    private Configuration.State? _settings;

    protected override void Awake()
    {
        var world = World!;
        _settings = Configuration.Of(world);
        if (!world.Slots.ClaimForRun(this)) return;
    }

    protected override void OnDestroy() => World?.Slots.Release(this);

    private Configuration.State Settings =>
        _settings ?? throw new InvalidOperationException("An APIManager posts only once it is awake in a world.");

    /// <summary>Multipart form post; the fields go on the wire in the order given.</summary>
    public Task<T> Post<T>(string url, IEnumerable<KeyValuePair<string, string>> formData) =>
        SendAsync<T>(url, formData, json: false, token: null);

    /// <summary>The same fields as one JSON object of text members, in the order given.</summary>
    public Task<T> PostRaw<T>(string url, IEnumerable<KeyValuePair<string, string>> formData) =>
        SendAsync<T>(url, formData, json: true, token: null);

    /// <summary>As <see cref="Post{T}"/>, with <paramref name="token"/> in the <c>Token</c> header instead of the client token.</summary>
    public Task<T> PostWithCustomToken<T>(string url, IEnumerable<KeyValuePair<string, string>> formData, string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        return SendAsync<T>(url, formData, json: false, token);
    }

    /// <summary>
    /// Refreshes the stored wallet: posts <c>user_id</c> and <c>token</c> to the wallet address and,
    /// on code 200 with a real number, stores it under "wallet" and flushes the store. A failed
    /// request fails the await. The same refresh as <see cref="Configuration.GetProfileWallet"/>.
    /// </summary>
    public async Task GetWallet()
    {
        CommonUtil.CheckLog("RES_Check + API-Call + profile");
        await Configuration.RefreshWallet(Settings, PostWalletForm);
    }

    /// <summary>The request behind <see cref="Configuration.GetProfileWallet"/>: code, message and wallet text of the reply.</summary>
    internal async Task<(int code, string message, string? wallet)> PostWalletForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var reply = await Post<Wallet>(url, form);
        return (reply.code, reply.message ?? "", reply.wallet);
    }

    private async Task<T> SendAsync<T>(string url, IEnumerable<KeyValuePair<string, string>> formData, bool json, string? token)
    {
        CommonUtil.CheckLog("url " + url);
        ArgumentNullException.ThrowIfNull(formData);
        var header = token ?? Settings.ClientToken;
        using var body = json ? (HttpContent)BackendHttp.JsonBody(formData) : BackendHttp.FormBody(formData);
        var reply = await BackendHttp.SendAsync(url, body, header, Settings.RequestTimeout).ConfigureAwait(false);
        if (!reply.IsSuccess)
        {
            // The body of a failed reply may echo what was sent: only its size is written.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Server sent an error: {0}-{1}", reply.Status, reply.Reason));
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Server sent an error: {0} status {1} length {2}", url, reply.Status, reply.Length));
            throw new BackendRequestException(BackendFailure.HttpStatus, url,
                string.Format(CultureInfo.InvariantCulture, "{0} answered HTTP {1} {2}", url, reply.Status, reply.Reason),
                reply.Status, reply.Length);
        }
        CommonUtil.CheckLog("Res_CheckResponse: " + typeof(T).FullName);
        return MapReply<T>(url, reply);
    }

    /// <summary>A reply of a success status onto <typeparamref name="T"/>, or the failure that says why not.</summary>
    internal static T MapReply<T>(string url, WebReply reply)
    {
        T mapped;
        string? code;
        try
        {
            // One pass maps the record and notes the envelope's code, whether the record has one or not.
            mapped = LenientJson.Parse<T>(reply.Text, "code", out code);
        }
        catch (JsonMappingException e)
        {
            throw Explain(url, reply, e);
        }
        if (code is null || code.Trim().Length == 0) throw Fail(url, reply, BackendFailure.NoCode, "the reply has no code");
        if (!IsWholeNumber(code)) throw Fail(url, reply, BackendFailure.NoCode, "the reply's code is not a whole number");
        return mapped;
    }

    /// <summary>Why a reply did not map, in the order that matters to a caller: not an object, no code, a misfit.</summary>
    private static BackendRequestException Explain(string url, WebReply reply, JsonMappingException mapping)
    {
        int? code;
        try
        {
            code = LenientJson.Parse<CodeProbe>(reply.Text).code;
        }
        catch (JsonMappingException)
        {
            return IsObject(reply.Text)
                ? Fail(url, reply, BackendFailure.NoCode, "the reply's code is not a whole number")
                : Fail(url, reply, BackendFailure.NotAnObject, "the reply is not a JSON object");
        }
        return code is null
            ? Fail(url, reply, BackendFailure.NoCode, "the reply has no code")
            : Fail(url, reply, BackendFailure.Unmapped, mapping.Message);
    }

    private static bool IsWholeNumber(string text) =>
        decimal.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
        && decimal.Truncate(value) == value && value is >= int.MinValue and <= int.MaxValue;

    private static bool IsObject(string text)
    {
        try
        {
            LenientJson.ParseObject(text);
            return true;
        }
        catch (JsonMappingException)
        {
            return false;
        }
    }

    private static BackendRequestException Fail(string url, WebReply reply, BackendFailure failure, string why) =>
        BackendHttp.Failed(failure, url, why + " (" + url + ", status " + reply.Status.ToString(CultureInfo.InvariantCulture)
            + ", " + reply.Length.ToString(CultureInfo.InvariantCulture) + " bytes)", reply.Status, reply.Length);
}
