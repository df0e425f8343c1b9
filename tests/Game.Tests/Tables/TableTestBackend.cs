using System.Collections.Concurrent;
using System.Globalization;
using Casino.Engine.Content;
using Casino.Game.App.Config;
using Casino.Game.Tests.Net;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Tables;

/// <summary>
/// The backend of a table under test, over real HTTP: a wallet that bets draw from and a cancel
/// gives back, every call recorded with its fields (form or JSON), and the replies a test sets.
/// </summary>
internal sealed class TableTestBackend : IAsyncDisposable
{
    // A 1x1 PNG: every sprite the table asks for exists, each its own object.
    private static readonly byte[] Dot = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    private readonly object _gate = new();
    private decimal _wallet, _staked;

    public TableTestBackend(decimal wallet)
    {
        _wallet = wallet;
        Server = new TestBackend(Answer);
    }

    public TestBackend Server { get; }

    public string Root => Server.Root;

    /// <summary>Answers a call before the wallet does (bot pictures); null leaves it to the wallet.</summary>
    public Func<TestRequest, TestReply?> Before { get; set; } = _ => null;

    /// <summary>The reply of the next bets: null accepts while the wallet covers the stake.</summary>
    public Func<TestRequest, TestReply?> BetReply { get; set; } = _ => null;

    /// <summary>The reply of get_result.</summary>
    public TestReply ResultReply { get; set; } = TestReply.Json("""{"code":101,"message":"No bet","win_amount":0,"bet_amount":0,"diff_amount":0}""");

    public ConcurrentQueue<(string Path, Dictionary<string, string> Fields)> Calls { get; } = new();

    public decimal Wallet
    {
        get { lock (_gate) return _wallet; }
    }

    public int Requests(string path) => Calls.Count(c => c.Path.EndsWith(path, StringComparison.Ordinal));

    public static string Money(decimal value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The signed-in player "Tara" with this backend's wallet, and a picture for every sprite.</summary>
    public void SignIn(GameWorld game)
    {
        game.World.SetService(new SpriteLibrary(game.Host.Renderer, (_, name) => name.EndsWith(".png", StringComparison.Ordinal) ? Dot : null));
        game.Prefs.SetString(PrefKeys.Id, "77");
        game.Prefs.SetString(PrefKeys.Token, "session-token");
        game.Prefs.SetString(PrefKeys.Name, "Tara");
        game.Prefs.SetString(PrefKeys.Wallet, Money(Wallet));
    }

    private TestReply Answer(TestRequest request)
    {
        var path = request.Target;
        if (Before(request) is { } own) return own;
        var fields = (request.Header("Content-Type") ?? "").StartsWith("application/json", StringComparison.Ordinal)
            ? System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(request.BodyText)!
            : request.FormFields().ToDictionary(f => f.Key, f => f.Value);
        Calls.Enqueue((path, fields));
        lock (_gate)
        {
            if (path.EndsWith("/place_bet", StringComparison.Ordinal))
            {
                if (BetReply(request) is { } scripted) return scripted;
                var amount = decimal.Parse(fields["amount"], CultureInfo.InvariantCulture);
                if (amount > _wallet) return TestReply.Json("""{"code":406,"message":"Insufficient wallet amount"}""");
                _wallet -= amount;
                _staked += amount;
                return TestReply.Json($$"""{"code":200,"message":"Bet placed","bet_id":1,"wallet":"{{Money(_wallet)}}"}""");
            }
            if (path.EndsWith("/cancel_bet", StringComparison.Ordinal))
            {
                if (_staked == 0) return TestReply.Json("""{"code":404,"message":"No bet"}""");
                _wallet += _staked;
                _staked = 0;
                return TestReply.Json($$"""{"code":200,"message":"Bet cancelled","wallet":"{{Money(_wallet)}}"}""");
            }
            if (path.EndsWith("/get_result", StringComparison.Ordinal)) return ResultReply;
            if (path.EndsWith("/wallet", StringComparison.Ordinal))
                return TestReply.Json($$"""{"code":200,"message":"ok","wallet":"{{Money(_wallet)}}"}""");
        }
        return new TestReply(404, """{"code":404}""");
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
