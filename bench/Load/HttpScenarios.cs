/*
 * Sends a fixed list of malformed or unusual requests to the sandbox and fails if any answer is a
 * 5xx, in the HTTP status or in the JSON code. Cases builds the list, each entry holding a
 * delegate that makes a fresh request when called. Requests that HttpClient can express go through
 * PostAsync and SendAsync, while those with broken framing or hand-written heads go through
 * RawHttp. BadInputAsync runs them concurrently, collects an Outcome for each under the case's
 * name, and then reports per case and in total. A dropped connection counts as an outcome, not as
 * an error.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Casino.Load;

/// <summary>The bad-input set over HTTP: broken bodies, odd text, lying framing, foreign hosts, hidden files.</summary>
internal static class HttpScenarios
{
    public static IEnumerable<Scenario> All =>
    [
        new("http-bad-input", "every bad request in the set, in concurrent rounds; none may answer 500", BadInputAsync),
    ];

    /// <summary>What one request got: the HTTP status (null: no answer) and the envelope's code when there was one.</summary>
    private readonly record struct Outcome(int? Status, int? Code)
    {
        /// <summary>
        /// Also the key by which the report groups outcomes. Status 200 with code 411 gives
        /// "200/code 411"; 400 with code 400 gives just "400".
        /// </summary>
        public override string ToString()
            => Status is null ? "no answer" : Code is { } c && c != Status ? $"{Status}/code {c}" : Status.Value.ToString(CultureInfo.InvariantCulture);
    }

    private static Outcome Of((int? Status, int? Code) answer) => new(answer.Status, answer.Code);

    /// <summary>
    /// Name is the key for outcomes, so it must be unique or two cases would share their results.
    /// Large cases run once, the others once a round.
    /// </summary>
    private sealed record BadCase(string Name, bool Large, Func<LoadRun, CancellationToken, Task<Outcome>> Send);

    private const string Wallet = "/api/User/wallet";
    private const string Users = "/test/users";

    /// <summary>
    /// An iterator, so nothing is built until it is enumerated, and enumerating it again would
    /// allocate the large text again.
    /// </summary>
    private static IEnumerable<BadCase> Cases(LoadRun run)
    {
        var s = run.Sandbox;
        // The content is made inside the delegate because PostAsync disposes it with the request,
        // and a case is sent once per round.
        BadCase Json(string name, string path, string json) => new(name, false, (r, ct) => PostAsync(r, path, Text(json, "application/json"), ct));
        BadCase JsonBytes(string name, string path, byte[] json) => new(name, false, (r, ct) => PostAsync(r, path, Bytes(json, "application/json"), ct));
        BadCase Form(string name, string path, string form) => new(name, false, (r, ct) => PostAsync(r, path, Text(form, "application/x-www-form-urlencoded"), ct));
        // The head goes out as written, so it must carry its own headers and closing blank line.
        // Bodies are ASCII.
        BadCase Raw(string name, string head, string body = "", bool close = false)
            => new(name, false, async (r, ct) => Of(await RawHttp.SendAsync(r.Sandbox.Port, head, Encoding.ASCII.GetBytes(body), close, ct)));
        // Sends no client token. The request is created per call because a HttpRequestMessage can
        // be sent only once.
        BadCase Get(string name, string path, HttpMethod? method = null) => new(name, false, async (r, ct) =>
        {
            using var request = new HttpRequestMessage(method ?? HttpMethod.Get, new Uri(r.Sandbox.BaseAddress, path));
            return await SendAsync(r, request, ct);
        });
        var post = (string path, string type, string[] extra) => RawHttp.Post(path, s.Port, s.ClientToken, type, extra);
        // One array shared by the large cases; Concat copies from it and leaves it unchanged.
        var large = LargeText(run.Profile.LargeBodyBytes);

        // Wallet bodies the form and JSON readers must refuse or read as no fields.
        yield return Json("wallet: json cut short", Wallet, "{\"user_id\":");
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte. It has to be
        // sent as bytes, since encoding a string would not produce it.
        yield return JsonBytes("wallet: json invalid utf-8", Wallet, [.. "{\"user_id\":\""u8, 0xC3, 0x28, .. "\"}"u8]);
        // The body holds the six characters of the escape, so its bytes are valid. The fault
        // appears when the escape is decoded to text.
        yield return Json("wallet: json lone surrogate", Wallet, "{\"user_id\":\"1\",\"token\":\"\\ud800\"}");
        yield return Json("wallet: json 10000 deep", Wallet, "{\"user_id\":" + new string('[', 10_000) + new string(']', 10_000) + "}");
        yield return Json("wallet: json array", Wallet, "[1,2,3]");
        // Valid JSON grammar, but far beyond the range of a double or a decimal.
        yield return Json("wallet: json number 1e999999", Wallet, "{\"user_id\":1e999999}");
        yield return Json("wallet: json id of 40 digits", Wallet, "{\"user_id\":" + new string('9', 40) + "}");
        yield return Json("wallet: json field twice", Wallet, "{\"user_id\":\"1\",\"user_id\":\"2\"}");
        // Built without the Json helper, which fixes the content type. The unknown charset parses
        // as a header value and reaches the server.
        yield return new("wallet: json charset utf-99", false, (r, ct) => PostAsync(r, Wallet, Text("{}", "application/json; charset=utf-99"), ct));
        yield return Form("wallet: form bad escapes", Wallet, "user_id=%zz&token=%");
        yield return Form("wallet: form 5000 fields", Wallet, string.Join('&', Enumerable.Range(0, 5000).Select(i => "f" + i.ToString(CultureInfo.InvariantCulture) + "=1")));
        yield return new("wallet: multipart without boundary", false, (r, ct) => PostAsync(r, Wallet, Text("x", "multipart/form-data"), ct));
        // Ends inside the first part, with no closing boundary.
        yield return new("wallet: multipart cut short", false, (r, ct) => PostAsync(r, Wallet,
            Text("--b\r\nContent-Disposition: form-data; name=\"user_id\"\r\n\r\n1", "multipart/form-data; boundary=b"), ct));
        // Well formed and properly closed, so the number of parts is the one unusual thing.
        yield return new("wallet: multipart 3000 parts", false, (r, ct) => PostAsync(r, Wallet,
            Text(string.Concat(Enumerable.Range(0, 3000).Select(i => $"--b\r\nContent-Disposition: form-data; name=\"f{i}\"\r\n\r\n1\r\n")) + "--b--\r\n",
                "multipart/form-data; boundary=b"), ct));
        yield return new("wallet: no client token", false, (r, ct) => PostAsync(r, Wallet, Text("{}", "application/json"), ct, token: false));

        // Test-hook fields with bad text and numbers.
        yield return Form("users: mobile of spaces", Users, "mobile=%20%20%20");
        // %00 decodes to NUL and the remaining zeros are digits: 900, NUL, 0000.
        yield return Form("users: mobile with NUL", Users, "mobile=900%000000");
        // This is decimal.MaxValue: it parses, but leaves no room to add to it or to give it two
        // decimals.
        yield return Form("users: wallet decimal max", Users, "wallet=79228162514264337593543950335");
        yield return Form("users: wallet 1e5", Users, "wallet=1e5");
        yield return Form("users: wallet NaN", Users, "wallet=NaN");
        yield return Form("users: wallet -1", Users, "wallet=-1");
        yield return Form("users: wallet 0.001", Users, "wallet=0.001");
        // The escapes are the UTF-8 form of U+0661 and U+0662, which char.IsDigit accepts although
        // they are not ASCII digits.
        yield return Form("users: wallet arabic digits", Users, "wallet=%D9%A1%D9%A2");
        yield return Form("users: name of 100 KB", Users, "name=" + new string('n', 100_000));
        yield return Json("users: json wallet 1e400", Users, "{\"wallet\":1e400}");
        // A low surrogate with no high one before it, the reverse of the wallet case's lone high
        // surrogate.
        yield return Json("users: json lone surrogate name", Users, "{\"name\":\"\\udc00x\"}");
        yield return new("users: text/plain post", false, (r, ct) => PostAsync(r, Users, Text("name=x", "text/plain"), ct));

        // Bodies larger than any request should be.
        BadCase Large(string name, string path, string type, string head, string tail) => new(name, true, async (r, ct) =>
        {
            // Joined when the case runs, not when the list is built. The length below is taken
            // from the joined body: "name=" before 1,000,000 bytes declares 1,000,005.
            var body = Concat(head, large, tail);
            var request = post(path, type, ["Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture)]);
            return Of(await RawHttp.SendAsync(r.Sandbox.Port, request, body, closeAfterSend: false, ct));
        });
        var size = Units.Mb(large.Length);
        yield return Large($"users: form of {size}", Users, "application/x-www-form-urlencoded", "name=", "");
        yield return Large($"wallet: json of {size}", Wallet, "application/json", "{\"token\":\"", "\"}");
        yield return Large($"users: json of {size}", Users, "application/json", "{\"name\":\"", "\"}");
        yield return Large($"wallet: multipart of {size}", Wallet, "multipart/form-data; boundary=b",
            "--b\r\nContent-Disposition: form-data; name=\"token\"\r\n\r\n", "\r\n--b--\r\n");

        // Framing HttpClient would never send.
        yield return Raw("wallet: broken chunked", post(Wallet, "application/x-www-form-urlencoded", ["Transfer-Encoding: chunked"]), "zz\r\nuser_id=1\r\n0\r\n\r\n");
        yield return Raw("users: broken chunked", post(Users, "application/x-www-form-urlencoded", ["Transfer-Encoding: chunked"]), "5\r\nname=\r\nqq\r\n");
        yield return Raw("users: json broken chunked", post(Users, "application/json", ["Transfer-Encoding: chunked"]), "2\r\n{\"\r\nzz\r\n");
        // Sends 9 of the 1000 declared bytes and then closes.
        yield return Raw("wallet: body shorter than length", post(Wallet, "application/x-www-form-urlencoded", ["Content-Length: 1000"]), "user_id=1", close: true);
        // The two headers disagree about the body: by length it is "2" and a carriage return, by
        // chunks it is "{}".
        yield return Raw("wallet: length and chunked", post(Wallet, "application/json", ["Content-Length: 2", "Transfer-Encoding: chunked"]), "2\r\n{}\r\n0\r\n\r\n");
        yield return Raw("garbage request line", "HELLO THERE\r\n\r\n");
        yield return Raw("header of 64 KB", $"GET / HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Big: {new string('h', 64 * 1024)}\r\n\r\n");
        yield return Raw("url of 20 KB", $"GET /{new string('u', 20 * 1024)} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");

        // Paths, hosts and origins.
        yield return Get("wallet: GET", Wallet);
        yield return new("api: NUL in path", false, (r, ct) => PostAsync(r, "/api/User%00/wallet", Text("{}", "application/json"), ct));
        // The slashes are encoded, so the path leads to /test/users only for a reader that decodes
        // them before resolving the dot-dots.
        yield return new("api: encoded dot-dot", false, (r, ct) => PostAsync(r, "/api/User/..%2f..%2ftest/users", Text("{}", "application/json"), ct));
        // Differs from the name on disk in letter case and by the trailing slash, which an exact
        // name comparison would miss.
        yield return Get("content: stamp with slash", "content/Build-Stamp.json/");
        yield return Get("content: stamp", "content/build-stamp.json");
        yield return Get("content: lock with slash (HEAD)", "content/.build.lock/", HttpMethod.Head);
        yield return Get("content: file with slash", $"content/{ContentProbe.Group}/{ContentProbe.FileName}/");
        yield return Get("content: dot-dot to stamp", $"content/{ContentProbe.Group}/%2e%2e/build-stamp.json");
        // The counterpart to the hidden files: its figure shows whether the content host serves
        // anything at all.
        yield return Get("content: listed file (200)", $"content/{ContentProbe.Group}/{ContentProbe.FileName}");
        // The token is the right one, which leaves the Host header as the odd part.
        yield return Raw("foreign Host header", $"POST /api/User/ping HTTP/1.1\r\nHost: evil.example\r\nToken: {s.ClientToken}\r\nContent-Length: 0\r\n\r\n");
        yield return Raw("socket upgrade, foreign Origin",
            "GET /socket.io/?EIO=4&transport=websocket HTTP/1.1\r\nHost: 127.0.0.1\r\nOrigin: http://evil.example\r\nConnection: Upgrade\r\nUpgrade: websocket\r\n"
            + "Sec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\n\r\n");
        // The same handshake without an Origin, asking for protocol version 3 where EngineClient
        // speaks 4.
        yield return Raw("socket upgrade, EIO=3",
            "GET /socket.io/?EIO=3&transport=websocket HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: Upgrade\r\nUpgrade: websocket\r\n"
            + "Sec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\n\r\n");
        yield return Get("socket: polling transport", "socket.io/?EIO=4&transport=polling");
    }

    private static async Task BadInputAsync(LoadRun run, CancellationToken ct)
    {
        // Kept as a list because the work, the report and the failure text all walk it.
        var cases = Cases(run).ToList();
        var outcomes = new ConcurrentDictionary<string, ConcurrentBag<Outcome>>();
        // Large cases come first and once each; the small ones repeat. Rounds must be at least 1,
        // or the lookup by name below would throw for a small case.
        var work = cases.Where(c => c.Large).Concat(Enumerable.Range(0, run.Profile.BadInputRounds).SelectMany(_ => cases.Where(c => !c.Large)));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Units.ForEach(work, 32, ct, async (bad, token) =>
        {
            Outcome outcome;
            try
            {
                outcome = await bad.Send(run, token);
            }
            catch (Exception ex) when (SocketScenarios.IsConnectionFault(ex, token))
            {
                // Dropping the connection is an accepted way to refuse. Comparing null with 500
                // gives false, so this outcome cannot fail the check.
                outcome = new Outcome(null, null);
            }
            outcomes.GetOrAdd(bad.Name, _ => []).Add(outcome);
        });
        var took = clock.Elapsed;

        // Walks the list and not the dictionary, so that the figures keep the order of the cases.
        foreach (var bad in cases)
        {
            // Three 400s and one dropped connection read "400 x3; no answer".
            var seen = outcomes[bad.Name].GroupBy(o => o.ToString()).Select(g => g.Count() == 1 ? g.Key : $"{g.Key} x{g.Count()}");
            run.Figure(bad.Name, string.Join("; ", seen));
        }
        var all = outcomes.Values.SelectMany(b => b).ToList();
        // Requests without an answer sort as 0, so "none" comes first.
        var byStatus = all.GroupBy(o => o.Status).OrderBy(g => g.Key ?? 0)
            .Select(g => (g.Key is { } k ? k.ToString(CultureInfo.InvariantCulture) : "none") + ": " + Units.N(g.Count()));
        // A reply with status 200 and code 500 counts as a server error as well. An outcome with
        // both counts once.
        var serverErrors = all.Count(o => o.Status >= 500 || o.Code >= 500);
        run.Figure("requests / time", $"{Units.N(all.Count)} in {Units.Seconds(took)}");
        run.Figure("statuses", string.Join(", ", byStatus));
        var failing = cases.Where(c => outcomes[c.Name].Any(o => o.Status >= 500 || o.Code >= 500)).Select(c => c.Name);
        run.Check("no 5xx answers", serverErrors == 0, serverErrors == 0 ? $"over {Units.N(all.Count)} requests"
            : $"{Units.N(serverErrors)} of {Units.N(all.Count)}: {string.Join(", ", failing)}");
    }

    /// <summary>
    /// Takes over the content: disposing the request disposes it too, so pass a new one for each
    /// call.
    /// </summary>
    private static async Task<Outcome> PostAsync(LoadRun run, string path, HttpContent content, CancellationToken ct, bool token = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(run.Sandbox.BaseAddress, path)) { Content = content };
        if (token)
            request.Headers.TryAddWithoutValidation("Token", run.Sandbox.ClientToken);
        return await SendAsync(run, request, ct);
    }

    private static async Task<Outcome> SendAsync(LoadRun run, HttpRequestMessage request, CancellationToken ct)
    {
        // Returns once the headers are in, so a body that is not JSON is never read here.
        using var response = await run.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
        int? code = null;
        // MediaType leaves out parameters, so a reply with a charset matches too.
        if (response.Content.Headers.ContentType?.MediaType == "application/json")
        {
            // Only the envelope's code is read; the rest of the reply is not kept.
            try
            {
                // If the body does not parse, the outcome keeps its status and has no code.
                using var json = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(ct), cancellationToken: ct);
                if (json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("code", out var c) && c.TryGetInt32(out var n))
                    code = n;
            }
            catch (JsonException)
            {
            }
        }
        return new Outcome((int)response.StatusCode, code);
    }

    private static StringContent Text(string text, string contentType)
    {
        // The text is encoded as UTF-8 whatever charset the type names. The header is replaced
        // afterwards so that it can carry a boundary or an odd charset.
        var content = new StringContent(text, Encoding.UTF8);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return content;
    }

    private static ByteArrayContent Bytes(byte[] bytes, string contentType)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return content;
    }

    private static byte[] LargeText(int bytes)
    {
        var text = new byte[bytes];
        // The letter needs no escaping in a form, in JSON or in a multipart body, so the same text
        // fits all three.
        text.AsSpan().Fill((byte)'a');
        return text;
    }

    private static byte[] Concat(string head, byte[] middle, string tail = "")
    {
        var h = Encoding.ASCII.GetBytes(head);
        var t = Encoding.ASCII.GetBytes(tail);
        var all = new byte[h.Length + middle.Length + t.Length];
        h.CopyTo(all, 0);
        middle.CopyTo(all, h.Length);
        t.CopyTo(all, h.Length + middle.Length);
        return all;
    }
}
