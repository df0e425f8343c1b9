/*
 * Turns a JSON file and prefixed environment variables into one immutable settings object. Load
 * first flattens the file into a case-insensitive table of colon-separated keys, then lays the
 * environment over it, so a variable wins over the file. Small typed readers then take each value
 * from that table; a missing or unusable one is replaced by a default or an empty string, with a
 * log line when text was present but rejected. The client token is handed to the log redactor
 * before the result is returned.
 */
using System.Collections;
using System.Globalization;
using Casino.Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Casino.Engine.Platform;

/// <summary>Where the backend lives and the client token it expects.</summary>
public sealed record BackendSettings
{
    /// <summary>The admin host's root, ending with "/"; "" = no backend configured (run the sandbox).</summary>
    public string BaseUrl { get; init; } = "";
    /// <summary>The socket host's root, without a trailing slash.</summary>
    public string SocketUrl { get; init; } = "";
    /// <summary>The fixed client token (128 hexadecimal digits). Secret: never printed.</summary>
    public string ClientToken { get; init; } = "";

    /// <summary>
    /// Replaces the text a record generates for itself, which would print every public property,
    /// the token included. Only whether a token is present is shown.
    /// </summary>
    public override string ToString() =>
        $"BaseUrl={Show(BaseUrl)}, SocketUrl={Show(SocketUrl)}, ClientToken={(ClientToken.Length == 0 ? "<empty>" : "<set>")}";

    internal static string Show(string value) => value.Length == 0 ? "<empty>" : value;
}

/// <summary>
/// An empty BaseUrl stays empty here; AppSettings.EffectiveContentBaseUrl chooses the admin host
/// when it is read.
/// </summary>
public sealed record ContentSettings
{
    /// <summary>The content host's root; "" = the backend's admin host.</summary>
    public string BaseUrl { get; init; } = "";

    public override string ToString() => $"BaseUrl={BackendSettings.Show(BaseUrl)}";
}

/// <summary>
/// These initial values are also the fallbacks Load uses. The range of 100 to 16384 is checked by
/// Load only, so an instance built directly can hold any size.
/// </summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool VSync { get; init; } = true;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Width={Width}, Height={Height}, VSync={VSync}");
}

public sealed record LogSettings
{
    /// <summary>The log file; "" until <see cref="AppSettings.Load"/> fills in the default.</summary>
    public string File { get; init; } = "";

    public override string ToString() => $"File={BackendSettings.Show(File)}";
}

/// <summary>
/// The program's settings: appsettings.json beside the program, then environment variables
/// with the prefix "CASINO_" ("CASINO_Backend__BaseUrl" sets Backend:BaseUrl). Keys match
/// without regard to case.
/// </summary>
public sealed record AppSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "CASINO_";

    public BackendSettings Backend { get; init; } = new();
    public ContentSettings Content { get; init; } = new();
    public WindowSettings Window { get; init; } = new();
    public LogSettings Log { get; init; } = new();

    /// <summary>True when a backend address is configured; false means the embedded sandbox runs.</summary>
    public bool HasBackend => Backend.BaseUrl.Length > 0;

    /// <summary>The root that content downloads come from: Content:BaseUrl, else the admin host.</summary>
    public string EffectiveContentBaseUrl => Content.BaseUrl.Length > 0 ? Content.BaseUrl : Backend.BaseUrl;

    /// <summary>
    /// Each part prints through its own override, which is what keeps the token out of this text
    /// too.
    /// </summary>
    public override string ToString() =>
        $"Backend: {Backend}; Content: {Content}; Window: {Window}; Log: {Log}";

    /// <param name="jsonPath">The settings file; null = appsettings.json beside the program.</param>
    /// <param name="environment">The environment to read; null = the process environment.</param>
    public static AppSettings Load(string? jsonPath = null, IDictionary<string, string?>? environment = null)
    {
        jsonPath ??= Path.Combine(AppContext.BaseDirectory, FileName);
        var env = environment ?? ProcessEnvironment();

        // Ignoring case here lets a variable such as CASINO_WINDOW__WIDTH replace the file's
        // Window:Width instead of sitting beside it as a second key.
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        ReadFile(jsonPath, values);
        foreach (var (name, value) in env)
        {
            // A null value leaves the file's setting in place, but an empty one overwrites it:
            // with Width 800 in the file and CASINO_Window__Width set to empty text, the result is
            // the default 1280.
            if (value is null || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var key = name[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal);
            // A variable named just CASINO_ leaves an empty key and is skipped.
            if (key.Length > 0) values[key] = value;
        }

        // A default instance supplies the fallbacks, so the default sizes are written in one
        // place.
        var window = new WindowSettings();
        // A relative Log:File is resolved against the current directory. Without one, the log goes
        // to logs/casino.log under the data folder, which is worked out from the passed
        // environment first.
        var settings = new AppSettings
        {
            Backend = new BackendSettings
            {
                BaseUrl = Address(values, "Backend:BaseUrl", trailingSlash: true),
                SocketUrl = Address(values, "Backend:SocketUrl", trailingSlash: false),
                ClientToken = Token(values, "Backend:ClientToken"),
            },
            Content = new ContentSettings { BaseUrl = Address(values, "Content:BaseUrl", trailingSlash: true) },
            Window = new WindowSettings
            {
                Width = Dimension(values, "Window:Width", window.Width),
                Height = Dimension(values, "Window:Height", window.Height),
                VSync = Flag(values, "Window:VSync", window.VSync),
            },
            Log = new LogSettings
            {
                File = Text(values, "Log:File") is { Length: > 0 } file
                    ? Path.GetFullPath(file)
                    : Path.Combine(UserFolders.ResolveDataFolder(name => Lookup(env, name)), "logs", "casino.log"),
            },
        };
        // This combination is only reported; the settings are still returned with the backend
        // enabled.
        if (settings.HasBackend && settings.Backend.SocketUrl.Length == 0)
            Diagnostics.Log.Warning("Settings: Backend:BaseUrl is set but Backend:SocketUrl is empty");
        // The messages logged while reading name keys, the path or an exception type, not values,
        // so the token is not written before it is registered here.
        LogRedactor.AddSecret(settings.Backend.ClientToken);
        return settings;
    }

    private static Dictionary<string, string?> ProcessEnvironment()
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
            env[(string)entry.Key] = entry.Value as string;
        return env;
    }

    /// <summary>
    /// A name present in the given environment with a null value yields null; only an absent name
    /// falls through to the process environment.
    /// </summary>
    private static string? Lookup(IDictionary<string, string?> env, string name) =>
        env.TryGetValue(name, out var v) ? v : Environment.GetEnvironmentVariable(name);

    /// <summary>
    /// Adds the file's values to the table, or nothing at all. A missing file is normal and passes
    /// silently, while an unreadable or malformed one is logged; in each case Load carries on with
    /// the environment and defaults.
    /// </summary>
    private static void ReadFile(string path, Dictionary<string, string> into)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Log.Error($"Settings file {path} could not be read ({e.GetType().Name}); using defaults");
            return;
        }
        try
        {
            // Date-like strings stay as written instead of being parsed into dates, and fractions
            // become decimals, so 1280.5 reaches the typed readers as that same text.
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Decimal,
            };
            var root = JToken.ReadFrom(reader, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
            // ReadFrom stops after the first complete value, so the rest must be read to reject
            // trailing content. Comments are allowed there.
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("content after the root object");
            }
            if (root is not JObject obj) throw new JsonReaderException("the root is not an object");
            // Collected apart and copied only after the whole object is flattened, so the caller's
            // table is never left half filled by a parse error.
            var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            Flatten(obj, "", found);
            foreach (var (k, v) in found) into[k] = v;
        }
        catch (JsonException)
        {
            // The parser's message may quote the file, and the file holds the client token.
            Diagnostics.Log.Error($"Settings file {path} is not a valid JSON object; using defaults");
        }
    }

    /// <summary>
    /// Recurses with the path so far as the prefix: an object Window holding Width 1280 gives
    /// Window:Width = 1280, and an array A of x and y gives A:0 = x and A:1 = y. A null adds no
    /// key, so it acts like a missing setting.
    /// </summary>
    private static void Flatten(JToken token, string prefix, Dictionary<string, string> into)
    {
        switch (token)
        {
            case JObject obj:
                foreach (var p in obj.Properties()) Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + ":" + p.Name, into);
                break;
            case JArray arr:
                for (int i = 0; i < arr.Count; i++) Flatten(arr[i], prefix + ":" + i.ToString(CultureInfo.InvariantCulture), into);
                break;
            case JValue { Type: JTokenType.Null }:
                break;
            case JValue value:
                into[prefix] = value.Type switch
                {
                    JTokenType.Boolean => (bool)value ? "true" : "false",
                    _ => Convert.ToString(value.Value, CultureInfo.InvariantCulture) ?? "",
                };
                break;
        }
    }

    /// <summary>
    /// Missing and blank values both come back as empty text, which the typed readers treat as not
    /// set.
    /// </summary>
    private static string Text(Dictionary<string, string> values, string key) =>
        values.TryGetValue(key, out var v) ? v.Trim() : "";

    /// <summary>An absolute https address (http only on loopback), without user info; "" when unusable.</summary>
    private static string Address(Dictionary<string, string> values, string key, bool trailingSlash)
    {
        var text = Text(values, key);
        if (text.Length == 0) return "";
        // The parsed address serves only for checking; the returned text is the configured one. A
        // rejected Backend:BaseUrl becomes empty, which makes HasBackend false.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
            || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            Diagnostics.Log.Error($"Settings: {key} must be an https address (http only on this machine); ignored");
            return "";
        }
        var trimmed = text.TrimEnd('/');
        return trailingSlash ? trimmed + "/" : trimmed;
    }

    /// <summary>
    /// A token of another shape is reported by key only and still returned; an empty one passes
    /// without a warning.
    /// </summary>
    private static string Token(Dictionary<string, string> values, string key)
    {
        var token = Text(values, key);
        if (token.Length > 0 && (token.Length != 128 || !token.All(char.IsAsciiHexDigit)))
            Diagnostics.Log.Warning($"Settings: {key} is not 128 hexadecimal digits");
        return token;
    }

    private static int Dimension(Dictionary<string, string> values, string key, int fallback)
    {
        var text = Text(values, key);
        if (text.Length == 0) return fallback;
        // Both limits are included: 100 is accepted, while 99 or 1280.5 logs a warning and gives
        // the fallback.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v is >= 100 and <= 16384) return v;
        Diagnostics.Log.Warning($"Settings: {key} must be a whole number from 100 to 16384; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static bool Flag(Dictionary<string, string> values, string key, bool fallback)
    {
        var text = Text(values, key);
        if (text.Length == 0) return fallback;
        // TryParse accepts true and false in any case but not digits, hence the separate tests for
        // 1 and 0. Other text, such as yes, gives the fallback with a warning.
        if (bool.TryParse(text, out var v)) return v;
        if (text == "1") return true;
        if (text == "0") return false;
        Diagnostics.Log.Warning($"Settings: {key} must be true or false; using {(fallback ? "true" : "false")}");
        return fallback;
    }
}
