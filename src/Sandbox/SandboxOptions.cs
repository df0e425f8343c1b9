using System.Globalization;
using Casino.Sandbox.SocketIo;
using Casino.Sandbox.Timed;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox;

/// <summary>How a <see cref="SandboxHost"/> is started.</summary>
public sealed class SandboxOptions
{
    internal const string ClientTokenKey = "Sandbox:ClientToken";
    internal const string ContentRootKey = "Sandbox:ContentRoot";
    internal const string DataRootKey = "Sandbox:DataRoot";
    internal const string PortKey = "Sandbox:Port";
    internal const string EnableTestHooksKey = "Sandbox:EnableTestHooks";
    internal const string OpeningBalanceKey = "Sandbox:OpeningBalance";
    internal const string WelcomeBonusDaysKey = "Sandbox:WelcomeBonusDays";
    internal const string CardTableSecondKey = "Sandbox:CardTables:SecondMs";
    private const decimal MaxOpeningBalance = 1_000_000_000m;
    private const string Section = "Sandbox";
    private const string SocketKey = "Sandbox:SocketIo:";
    private const string TimedKey = "Sandbox:Timed:";

    private static readonly Lazy<IConfiguration> Defaults = new(LoadDefaults);

    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>
    /// The client token every API post must carry in its <c>Token</c> header (128 hex digits).
    /// Defaults to the configured "Sandbox:ClientToken" (environment variable Sandbox__ClientToken
    /// overrides the packaged development value).
    /// </summary>
    public string ClientToken { get; set; } = Defaults.Value[ClientTokenKey] ?? "";

    /// <summary>Folder of built content groups served under "/content/"; null serves none.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Folder that holds the picture folders ("data/post", "uploads/banner", "uploads/images").</summary>
    public string DataRoot { get; set; } = DefaultDataRoot();

    /// <summary>
    /// Keeps users, sessions and the wallet ledger in a private in-memory database that goes
    /// with the host, instead of the file "sandbox.db" in <see cref="DataRoot"/>.
    /// </summary>
    public bool InMemoryStore { get; set; }

    /// <summary>
    /// Maps the test hooks ("/test/users"), which answer loopback callers only. Off unless asked
    /// for ("Sandbox:EnableTestHooks" = true).
    /// </summary>
    public bool EnableTestHooks { get; set; }

    /// <summary>
    /// What a new account (registered or guest) starts with, credited through the ledger as a
    /// deposit; 0 gives none. At most two decimals ("Sandbox:OpeningBalance", default 1000.00).
    /// </summary>
    public decimal OpeningBalance { get; set; } = 1000.00m;

    /// <summary>
    /// How many days of the welcome-bonus schedule a player may collect, one a day (0 to 7,
    /// "Sandbox:WelcomeBonusDays", default 7); 0 offers none, so the home screen opens no bonus popup.
    /// </summary>
    public int WelcomeBonusDays { get; set; } = Rewards.BonusCalendar.FullSchedule.Count;
    /// <summary>The card tables' pace: the length of a table second and the waits counted in them.</summary>
    public CardTables.CardTableTiming CardTables { get; set; } = new();

    /// <summary>Socket.IO timings and limits.</summary>
    public SocketServerOptions SocketIo { get; set; } = new();

    /// <summary>The timed tables' clock (compressible), seed and round lengths.</summary>
    public TimedOptions Timed { get; set; } = new();

    /// <summary>Registers an endpoint that always throws, to exercise the error envelope.</summary>
    internal bool MapFaultEndpoint { get; set; }

    /// <summary>Extra log destination (tests capture lines with it).</summary>
    internal ILoggerProvider? LoggerProvider { get; set; }

    internal bool ConsoleLogging { get; set; } = true;

    /// <summary>Where one-time codes are shown for the person at the sandbox; null shows none.</summary>
    internal TextWriter? CodeConsole { get; set; } = Console.Out;

    /// <summary>The clock of sessions, the ledger, one-time codes and the sign-in throttle.</summary>
    internal TimeProvider? Time { get; set; }

    /// <summary>The first wait of a mobile number that keeps failing to sign in; it doubles up to <see cref="SignInDelayMax"/>.</summary>
    internal TimeSpan SignInDelayStep { get; set; } = TimeSpan.FromMilliseconds(500);

    internal TimeSpan SignInDelayMax { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>Maps more endpoints after the sandbox's own (tests reach internal readers over HTTP with it).</summary>
    internal Action<Microsoft.AspNetCore.Builder.WebApplication>? MapExtraEndpoints { get; set; }

    /// <summary>
    /// The packaged defaults (the sandbox's appsettings.json) overlaid with environment variables.
    /// </summary>
    public static IConfiguration DefaultConfiguration => Defaults.Value;

    /// <summary>
    /// Every setting the sandbox reads, by configuration key (matched ignoring case), with how its
    /// text is read into the options. A key under "Sandbox" that is not here is refused, so a typo
    /// cannot pass for a default; new settings are added here and nowhere else.
    /// </summary>
    private static readonly Dictionary<string, Action<SandboxOptions, string>> Settings = WithTimedLengths(new(StringComparer.OrdinalIgnoreCase)
    {
        [PortKey] = (o, text) => o.Port = WholeNumber(PortKey, text, 0, 65535),
        [ClientTokenKey] = (o, text) => o.ClientToken = text,
        [ContentRootKey] = (o, text) => o.ContentRoot = text,
        [DataRootKey] = (o, text) => o.DataRoot = text,
        [EnableTestHooksKey] = (o, text) => o.EnableTestHooks = Switch(EnableTestHooksKey, text),
        [OpeningBalanceKey] = (o, text) => o.OpeningBalance = Amount(OpeningBalanceKey, text),
        [WelcomeBonusDaysKey] = (o, text) => o.WelcomeBonusDays = WholeNumber(WelcomeBonusDaysKey, text, 0, Rewards.BonusCalendar.FullSchedule.Count),
        [CardTableSecondKey] = (o, text) => o.CardTables.Second = Milliseconds(CardTableSecondKey, text),
        [SocketKey + "PingIntervalMs"] = (o, text) => o.SocketIo.PingInterval = Milliseconds(SocketKey + "PingIntervalMs", text),
        [SocketKey + "PingTimeoutMs"] = (o, text) => o.SocketIo.PingTimeout = Milliseconds(SocketKey + "PingTimeoutMs", text),
        [SocketKey + "ConnectTimeoutMs"] = (o, text) => o.SocketIo.ConnectTimeout = Milliseconds(SocketKey + "ConnectTimeoutMs", text),
        [SocketKey + "MaxPayload"] = (o, text) => o.SocketIo.MaxPayload = WholeNumber(SocketKey + "MaxPayload", text, 0, int.MaxValue),
        [SocketKey + "MaxConnections"] = (o, text) => o.SocketIo.MaxConnections = WholeNumber(SocketKey + "MaxConnections", text, 0, int.MaxValue),
        [SocketKey + "MaxBytesInFlight"] = (o, text) => o.SocketIo.MaxBytesInFlight = WholeNumber(SocketKey + "MaxBytesInFlight", text, 0, int.MaxValue),
        [TimedKey + "SecondMs"] = (o, text) => o.Timed.Second = TimeSpan.FromMilliseconds(WholeNumber(TimedKey + "SecondMs", text, 10, 10_000)),
        [TimedKey + "Seed"] = (o, text) => o.Timed.Seed = WholeNumber(TimedKey + "Seed", text, 0, int.MaxValue),
    });

    /// <summary>
    /// Every timed table's round lengths, "Sandbox:Timed:&lt;table&gt;:BettingSeconds" and "...:ResultSeconds",
    /// the table named as in its API path ("RedBlack", "SevenUp", ...).
    /// </summary>
    private static Dictionary<string, Action<SandboxOptions, string>> WithTimedLengths(Dictionary<string, Action<SandboxOptions, string>> settings)
    {
        foreach (var game in TimedTables.Catalog)
        {
            string betting = TimedKey + game.Controller + ":BettingSeconds", result = TimedKey + game.Controller + ":ResultSeconds";
            settings[betting] = (o, text) => o.Timed.Lengths[game.Name] = o.Timed.LengthsOf(game.Name, game.Lengths)
                with { BettingSeconds = WholeNumber(betting, text, 2, 3600) };
            settings[result] = (o, text) => o.Timed.Lengths[game.Name] = o.Timed.LengthsOf(game.Name, game.Lengths)
                with { ResultSeconds = WholeNumber(result, text, 1, 3600) };
        }
        return settings;
    }

    /// <summary>
    /// Reads the "Sandbox" settings; anything missing or empty keeps its default. A value that cannot
    /// be read or a key the sandbox does not know throws an <see cref="ArgumentException"/> whose
    /// message is one line naming the key (never a secret's value).
    /// </summary>
    public static SandboxOptions FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var options = new SandboxOptions();
        foreach (var (key, value) in configuration.GetSection(Section).AsEnumerable())
        {
            if (value is not { Length: > 0 })
                continue;
            if (!Settings.TryGetValue(key, out var apply))
                throw Refused($"Unknown setting {key}; the sandbox knows {string.Join(", ", Settings.Keys)}.");
            apply(options, value);
        }
        return options;
    }

    /// <summary>
    /// The command line as settings: each switch is "--Key=value" or "--Key value", the key a known
    /// setting ("__" may stand for ":"). Anything else is refused rather than ignored, so
    /// a switch the sandbox does not take (such as --urls) cannot leave it on a port nobody expected.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, string?>> ReadSwitches(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var switches = new List<KeyValuePair<string, string?>>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw Refused($"Unexpected argument \"{Printable(arg)}\"; switches look like --{PortKey}=5081.");
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var key = (equals < 0 ? arg[2..] : arg[2..equals]).Replace("__", ":", StringComparison.Ordinal);
            if (!Settings.ContainsKey(key))
                throw Refused($"Unknown switch --{Printable(key)}; the sandbox takes --{string.Join(", --", Settings.Keys)}.");
            string value;
            if (equals >= 0)
                value = arg[(equals + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            else
                throw Refused($"Switch --{key} needs a value.");
            switches.Add(new(key, value));
        }
        return switches;
    }

    internal void Validate()
    {
        if (Port is < 0 or > 65535)
            throw Refused($"{PortKey} must be between 0 and 65535.");
        if (ClientToken.Length != 128 || !ClientToken.All(Uri.IsHexDigit))
            throw Refused($"{ClientTokenKey} must be 128 hexadecimal digits.");
        if (string.IsNullOrWhiteSpace(DataRoot))
            throw Refused($"{DataRootKey} must be set.");
        if (!IsOpeningBalance(OpeningBalance))
            throw Refused($"{OpeningBalanceKey} must be an amount from 0 to 1000000000 with at most two decimals.");
        if (WelcomeBonusDays < 0 || WelcomeBonusDays > Rewards.BonusCalendar.FullSchedule.Count)
            throw Refused($"{WelcomeBonusDaysKey} must be a whole number from 0 to {Rewards.BonusCalendar.FullSchedule.Count}.");
        if (SignInDelayStep < TimeSpan.Zero || SignInDelayMax < SignInDelayStep)
            throw Refused("The sign-in delays must be positive, the most at least the first.");
        ArgumentNullException.ThrowIfNull(CardTables);
        CardTables.Validate();
        ArgumentNullException.ThrowIfNull(SocketIo);
        SocketIo.Validate();
        ArgumentNullException.ThrowIfNull(Timed);
        Timed.Validate();
    }

    private static int WholeNumber(string key, string text, int min, int max)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        throw Refused(string.Create(CultureInfo.InvariantCulture, $"{key} must be a whole number from {min} to {max}, not \"{Printable(text)}\"."));
    }

    private static decimal Amount(string key, string text)
    {
        if (decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && IsOpeningBalance(value))
            return value;
        throw Refused($"{key} must be an amount from 0 to 1000000000 with at most two decimals, not \"{Printable(text)}\".");
    }

    private static bool IsOpeningBalance(decimal value)
        => value is >= 0m and <= MaxOpeningBalance && value * 100m == decimal.Truncate(value * 100m);

    private static TimeSpan Milliseconds(string key, string text) => TimeSpan.FromMilliseconds(WholeNumber(key, text, 1, int.MaxValue));

    private static bool Switch(string key, string text)
    {
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase))
            return true;
        if (text.Equals("false", StringComparison.OrdinalIgnoreCase))
            return false;
        throw Refused($"{key} must be true or false, not \"{Printable(text)}\".");
    }

    private static ArgumentException Refused(string message) => new(message);

    private static string Printable(string text) => Http.LogText.Printable(text, 40);

    private static IConfiguration LoadDefaults()
    {
        using var stream = typeof(SandboxOptions).Assembly.GetManifestResourceStream("Casino.Sandbox.appsettings.json")
            ?? throw new InvalidOperationException("The sandbox's packaged settings are missing.");
        return new ConfigurationBuilder()
            .AddJsonStream(stream)
            .AddEnvironmentVariables()
            .Build();
    }

    private static string DefaultDataRoot()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(local)
            ? Path.Combine(Path.GetTempPath(), "casino-sandbox")
            : Path.Combine(local, "Casino", "Sandbox");
    }
}
