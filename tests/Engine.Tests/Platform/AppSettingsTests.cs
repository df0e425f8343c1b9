using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;

namespace Casino.Engine.Tests.Platform;

public sealed class AppSettingsTests : IDisposable
{
    private const string Token =
        "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef" +
        "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF";

    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();
    private readonly string _file;

    public AppSettingsTests() => _file = _temp.File("appsettings.json");

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    private Dictionary<string, string?> Env(params (string, string?)[] vars)
    {
        var env = new Dictionary<string, string?> { ["CASINO_DATA_DIR"] = _temp.File("data") };
        foreach (var (k, v) in vars) env[k] = v;
        return env;
    }

    [Fact]
    public void Without_file_or_environment_the_defaults_apply()
    {
        var s = AppSettings.Load(_file, Env());

        Assert.Equal("", s.Backend.BaseUrl);
        Assert.Equal("", s.Backend.SocketUrl);
        Assert.Equal("", s.Backend.ClientToken);
        Assert.False(s.HasBackend);
        Assert.Equal("", s.Content.BaseUrl);
        Assert.Equal((1280, 720, true), (s.Window.Width, s.Window.Height, s.Window.VSync));
        Assert.Equal(Path.Combine(_temp.File("data"), "logs", "casino.log"), s.Log.File);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_environment_overrides_the_file_key_by_key()
    {
        File.WriteAllText(_file, $$"""
            {
              // comments are allowed, as in the usual settings files
              "Backend": { "BaseUrl": "https://admin.example/", "SocketUrl": "https://socket.example", "ClientToken": "{{Token}}" },
              "Content": { "BaseUrl": "https://cdn.example/files/" },
              "Window": { "Width": 1600, "Height": 900, "VSync": true }
            }
            """);

        var s = AppSettings.Load(_file, Env(
            ("CASINO_Backend__BaseUrl", "https://other-admin.example/"),
            ("CASINO_WINDOW__VSYNC", "false"),
            ("CASINO_Log__File", _temp.File("my.log")),
            ("UNRELATED_Window__Width", "100")));

        Assert.Equal("https://other-admin.example/", s.Backend.BaseUrl);
        Assert.Equal("https://socket.example", s.Backend.SocketUrl);
        Assert.Equal(Token, s.Backend.ClientToken);
        Assert.Equal("https://cdn.example/files/", s.EffectiveContentBaseUrl);
        Assert.Equal((1600, 900, false), (s.Window.Width, s.Window.Height, s.Window.VSync));
        Assert.Equal(_temp.File("my.log"), s.Log.File);
        Assert.True(s.HasBackend);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Content_falls_back_to_the_admin_host()
    {
        var s = AppSettings.Load(_file, Env(("CASINO_Backend__BaseUrl", "https://admin.example/"), ("CASINO_Backend__SocketUrl", "https://s.example")));
        Assert.Equal("https://admin.example/", s.EffectiveContentBaseUrl);
    }

    [Theory]
    [InlineData("https://admin.example", "https://admin.example/")]
    [InlineData("https://admin.example/", "https://admin.example/")]
    [InlineData("https://admin.example/casino", "https://admin.example/casino/")]
    [InlineData("http://127.0.0.1:5000/", "http://127.0.0.1:5000/")]
    [InlineData("http://localhost:5000", "http://localhost:5000/")]
    public void The_admin_root_always_ends_with_one_slash(string given, string expected)
    {
        var s = AppSettings.Load(_file, Env(("CASINO_Backend__BaseUrl", given), ("CASINO_Backend__SocketUrl", "https://socket.example/")));
        Assert.Equal(expected, s.Backend.BaseUrl);
        Assert.Equal("https://socket.example", s.Backend.SocketUrl);
    }

    [Theory]
    [InlineData("http://admin.example/")]
    [InlineData("ftp://admin.example/")]
    [InlineData("https://user:password@admin.example/")]
    [InlineData("https://admin.example/?token=x")]
    [InlineData("admin.example")]
    [InlineData("file:///etc/passwd")]
    public void An_unusable_address_is_refused_with_an_error(string given)
    {
        var s = AppSettings.Load(_file, Env(("CASINO_Backend__BaseUrl", given)));
        Assert.Equal("", s.Backend.BaseUrl);
        var error = Assert.Single(_log.At(LogLevel.Error));
        Assert.Contains("Backend:BaseUrl", error, StringComparison.Ordinal);
        Assert.DoesNotContain("password", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    [InlineData("{\"Backend\": {\"ClientToken\": \"SECRETSECRET\"")]
    [InlineData("{\"Window\": {\"Width\": 1600}} trailing")]
    public void A_malformed_file_logs_one_error_and_uses_defaults(string content)
    {
        File.WriteAllText(_file, content);

        var s = AppSettings.Load(_file, Env(("CASINO_Window__Height", "800")));

        Assert.Equal("", s.Backend.ClientToken);
        Assert.Equal(1280, s.Window.Width);
        Assert.Equal(800, s.Window.Height); // the environment still applies
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(_file, line.Line, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", line.Line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Window:Width", "wide")]
    [InlineData("Window:Width", "99")]
    [InlineData("Window:Height", "1e3")]
    [InlineData("Window:VSync", "maybe")]
    public void A_bad_window_value_warns_and_keeps_the_default(string key, string value)
    {
        var s = AppSettings.Load(_file, Env(("CASINO_" + key.Replace(":", "__", StringComparison.Ordinal), value)));
        Assert.Equal((1280, 720, true), (s.Window.Width, s.Window.Height, s.Window.VSync));
        Assert.Contains(key, Assert.Single(_log.At(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_token_of_the_wrong_shape_is_kept_but_reported_without_its_value()
    {
        var s = AppSettings.Load(_file, Env(("CASINO_Backend__ClientToken", "short-but-secret")));
        Assert.Equal("short-but-secret", s.Backend.ClientToken);
        var warning = Assert.Single(_log.At(LogLevel.Warning));
        Assert.DoesNotContain("short-but-secret", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_token_never_appears_in_ToString_and_is_masked_in_the_log()
    {
        var s = AppSettings.Load(_file, Env(
            ("CASINO_Backend__BaseUrl", "https://admin.example/"),
            ("CASINO_Backend__SocketUrl", "https://socket.example"),
            ("CASINO_Backend__ClientToken", Token)));

        var text = s.ToString();
        Assert.DoesNotContain(Token, text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("ClientToken=<set>", text, StringComparison.Ordinal);
        Assert.Contains("https://admin.example/", text, StringComparison.Ordinal);
        Assert.DoesNotContain(Token, s.Backend.ToString(), StringComparison.OrdinalIgnoreCase);
        Assert.Contains("ClientToken=<empty>", new AppSettings().ToString(), StringComparison.Ordinal);

        Log.Info("header Token: " + Token);
        Assert.Equal("header Token: ***", _log.Lines[^1].Line);
    }

    [Fact]
    public void The_file_beside_the_program_is_the_default()
    {
        // Nothing ships an appsettings.json next to the test assembly, so this reads defaults.
        var s = AppSettings.Load(environment: Env());
        Assert.Equal(1280, s.Window.Width);
    }
}

/// <summary>Sets environment variables of the process: runs alone.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class UserFoldersTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void The_folders_follow_the_xdg_rules_and_the_overrides()
    {
        Assert.Equal("/home/ana/.local/share/Casino", UserFolders.ResolveDataFolder(Env(("HOME", "/home/ana"))));
        Assert.Equal("/home/ana/.cache/Casino", UserFolders.ResolveCacheFolder(Env(("HOME", "/home/ana"))));
        Assert.Equal("/xdg/data/Casino", UserFolders.ResolveDataFolder(Env(("HOME", "/home/ana"), ("XDG_DATA_HOME", "/xdg/data"))));
        Assert.Equal("/xdg/cache/Casino", UserFolders.ResolveCacheFolder(Env(("HOME", "/home/ana"), ("XDG_CACHE_HOME", "/xdg/cache"))));
        // A relative XDG value is invalid and ignored.
        Assert.Equal("/home/ana/.local/share/Casino", UserFolders.ResolveDataFolder(Env(("HOME", "/home/ana"), ("XDG_DATA_HOME", "rel/data"))));
        Assert.Equal("/srv/casino-data", UserFolders.ResolveDataFolder(Env(("XDG_DATA_HOME", "/xdg"), ("CASINO_DATA_DIR", "/srv/casino-data"))));
        Assert.Equal("/srv/casino-cache", UserFolders.ResolveCacheFolder(Env(("CASINO_CACHE_DIR", "/srv/casino-cache"))));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_folders_are_created_on_first_use_for_the_owner_only()
    {
        var saved = (Environment.GetEnvironmentVariable("CASINO_DATA_DIR"), Environment.GetEnvironmentVariable("CASINO_CACHE_DIR"));
        try
        {
            Environment.SetEnvironmentVariable("CASINO_DATA_DIR", _temp.File("data"));
            Environment.SetEnvironmentVariable("CASINO_CACHE_DIR", _temp.File("cache"));
            Assert.False(Directory.Exists(_temp.File("data")));

            Assert.Equal(_temp.File("data"), UserFolders.DataFolder);
            Assert.Equal(_temp.File("cache"), UserFolders.CacheFolder);
            Assert.True(Directory.Exists(_temp.File("data")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(_temp.File("cache")));

            // A data folder found at 0755 is tightened; the cache is left as found.
            const UnixFileMode loose = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
            Directory.CreateDirectory(_temp.File("premade-data"));
            Directory.CreateDirectory(_temp.File("premade-cache"));
            File.SetUnixFileMode(_temp.File("premade-data"), loose);
            File.SetUnixFileMode(_temp.File("premade-cache"), loose);
            Environment.SetEnvironmentVariable("CASINO_DATA_DIR", _temp.File("premade-data"));
            Environment.SetEnvironmentVariable("CASINO_CACHE_DIR", _temp.File("premade-cache"));

            Assert.Equal(_temp.File("premade-data"), UserFolders.DataFolder);
            Assert.Equal(_temp.File("premade-cache"), UserFolders.CacheFolder);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(_temp.File("premade-data")));
            Assert.Equal(loose, File.GetUnixFileMode(_temp.File("premade-cache")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("CASINO_DATA_DIR", saved.Item1);
            Environment.SetEnvironmentVariable("CASINO_CACHE_DIR", saved.Item2);
        }
    }
}
