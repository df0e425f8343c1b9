using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Game.Net;

namespace Casino.Game.App.Config;

/// <summary>
/// The backend addresses, the endpoint addresses of every feature, the integer codes the card
/// and betting tables compare with server values, and one getter per stored preference.
/// The two host roots come from the settings: <see cref="Init(World, AppSettings, IPreferenceStore)"/>
/// runs once at start-up, before anything reads an address. The admin root ends with "/" and many
/// paths begin with "/", so those addresses carry two slashes after the host; the backend expects
/// them as they are. The run-time state (roots, client token, store) belongs to a world: the
/// statics read the world whose frame is running.
/// </summary>
public static partial class Configuration
{
    /// <summary>One world's configuration, set by Init.</summary>
    internal sealed class State
    {
        public string? BaseUrl;
        public string? BaseSocketUrl;
        public string? TokenLoginHeader;
        public IPreferenceStore? Prefs;
        public Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<(int code, string message, string? wallet)>>? PostWallet;

        // Read by a post that may start on any thread, set on the main thread.
        private long _requestTimeoutTicks = BackendHttp.DefaultTimeout.Ticks;

        public TimeSpan RequestTimeout
        {
            get => TimeSpan.FromTicks(Interlocked.Read(ref _requestTimeoutTicks));
            set => Interlocked.Exchange(ref _requestTimeoutTicks, BackendHttp.CheckTimeout(value).Ticks);
        }

        public string Root => BaseUrl ?? throw NotInitialised();
        public string ClientToken => TokenLoginHeader ?? throw NotInitialised();
        public IPreferenceStore Store => Prefs ?? throw NotInitialised();
    }

    private static State Current => World.Current.Slots.Get<State>();

    /// <summary>The configuration of <paramref name="world"/>, for code that has its own world at hand.</summary>
    internal static State Of(World world) => world.Slots.Get<State>();

    /// <summary>Init for the world whose frame is running.</summary>
    public static void Init(AppSettings settings, IPreferenceStore prefs) => Init(World.Current, settings, prefs);

    /// <summary>Takes the host roots and the client token from the settings, and the store the getters read, for one world.</summary>
    public static void Init(World world, AppSettings settings, IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(prefs);
        var baseUrl = settings.Backend.BaseUrl;
        var socketUrl = settings.Backend.SocketUrl;
        if (baseUrl.Length == 0 || !baseUrl.EndsWith('/'))
            throw new ArgumentException("Backend:BaseUrl must be set and end with '/'", nameof(settings));
        if (socketUrl.Length == 0 || socketUrl.EndsWith('/'))
            throw new ArgumentException("Backend:SocketUrl must be set and not end with '/'", nameof(settings));
        LogRedactor.AddSecret(settings.Backend.ClientToken);
        var state = Of(world);
        state.BaseUrl = baseUrl;
        state.BaseSocketUrl = socketUrl;
        state.TokenLoginHeader = settings.Backend.ClientToken;
        state.Prefs = prefs;
    }

    /// <summary>The store behind the getters.</summary>
    public static IPreferenceStore Prefs => Current.Store;

    private static InvalidOperationException NotInitialised() =>
        new("Configuration.Init has not run: addresses and preferences are not available yet");

    // ---- Base addresses ----

    public static string BaseUrl => Current.Root;
    public static string Website => BaseUrl;
    public static string APIUrl => BaseUrl + "api/";
    public static string Url => BaseUrl + "api/";
    public static string UserUrl => BaseUrl + "api/User/";
    public static string BaseSocketUrl => Current.BaseSocketUrl ?? throw NotInitialised();
    /// <summary>The fixed client token for the request header "Token". Secret: never log it.</summary>
    public static string TokenLoginHeader => Current.ClientToken;

    /// <summary>
    /// How long a backend request of this world may take from sending to the whole reply:
    /// <see cref="BackendHttp.DefaultTimeout"/> unless a test shortens it. A change applies to the next request.
    /// </summary>
    public static TimeSpan RequestTimeout
    {
        get => Current.RequestTimeout;
        set => Current.RequestTimeout = value;
    }
}
