/*
 * Drives sign-up and login over HTTP form posts and judges the answers by the code field of their
 * JSON, not by the HTTP status. Both scenarios send through JsonAsync, which posts with the client
 * token and parses the reply, and Code and Text read fields from it. The sign-up scenario runs
 * each account through a fixed chain of requests and collects timings and failure reasons in
 * shared bags. The guessing scenario leaves its wrong logins running while it times other requests
 * one after another. Results go to the LoadRun as figures and checks.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Casino.Load;

/// <summary>
/// Accounts under concurrency, through the wire only: registrations with the one-time code the
/// loopback hook tells, sign-ins that replace the registration's session, and a number whose
/// wrong passwords are slowed without slowing anyone else.
/// </summary>
internal static class AccountScenarios
{
    public static IEnumerable<Scenario> All =>
    [
        new("accounts-sign-up", "concurrent registrations and sign-ins: opening balance exact, replaced tokens 411", SignUpAsync),
        new("accounts-guessing", "wrong passwords on one number wait; other players' requests do not", GuessingAsync),
    ];

    private static async Task SignUpAsync(LoadRun run, CancellationToken ct)
    {
        // A quarter of the ledger concurrency by integer division, with a floor of ten: 100 gives
        // 25, while 30 gives 7 and so becomes 10.
        var count = Math.Max(run.Profile.LedgerConcurrency / 4, 10);
        using (var probe = await PostAsync(run, "/test/otp", [("mobile", "0")], ct))
        {
            // Either status is taken to mean that the hook is absent. The scenario then leaves a
            // figure and no check, so it neither passes nor fails.
            if (probe.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.MethodNotAllowed)
            {
                run.Figure("sign-ups", "not run: this sandbox maps no /test/otp");
                return;
            }
        }
        var signUps = new ConcurrentBag<double>();
        var signIns = new ConcurrentBag<double>();
        var wrong = new ConcurrentBag<string>();
        var total = Stopwatch.StartNew();
        await Units.ForEach(Enumerable.Range(0, count), count, ct, async (i, token) =>
        {
            // Ten digits in all. The leading 7 keeps these numbers apart from the guessing
            // scenario's, which start with 5.
            var mobile = "7" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
            var password = "load-" + i.ToString(CultureInfo.InvariantCulture);
            var watch = Stopwatch.StartNew();
            using var sent = await JsonAsync(run, "/api/User/send_otp", [("mobile", mobile), ("type", "register"), ("referral_code", "")], token);
            using var code = await JsonAsync(run, "/test/otp", [("mobile", mobile)], token);
            // A reply without a code gives null, and null != 200 is true, so it counts as a
            // failure too.
            if (Code(sent) != 200 || Code(code) != 200)
            {
                wrong.Add("code " + Code(sent) + "/" + Code(code));
                return;
            }
            using var registered = await JsonAsync(run, "/api/User/register", [("name", "Load " + i.ToString(CultureInfo.InvariantCulture)),
                ("mobile", mobile), ("password", password), ("type", "register"), ("otp_id", Text(code, "otp_id")), ("otp", Text(code, "otp")),
                ("gender", "m"), ("app", "Load"), ("referral_code", "")], token);
            // Covers three requests: sending the code, fetching it and registering. The restart
            // below leaves the login alone in the sign-in time.
            signUps.Add(watch.Elapsed.TotalMilliseconds);
            if (Code(registered) != 200)
            {
                wrong.Add("register " + Code(registered));
                return;
            }
            watch.Restart();
            using var login = await JsonAsync(run, "/api/User/login", [("mobile", mobile), ("password", password)], token);
            signIns.Add(watch.Elapsed.TotalMilliseconds);
            // Anything but exactly one user leaves a default element, whose kind is Undefined. The
            // next condition tests that kind before it reads the wallet, because GetProperty would
            // throw on it. The wallet is compared as text, so "1000" would fail.
            var user = login.RootElement.TryGetProperty("user_data", out var data) && data.GetArrayLength() == 1 ? data[0] : default;
            if (Code(login) != 200 || user.ValueKind != JsonValueKind.Object || user.GetProperty("wallet").GetString() != "1000.00")
            {
                wrong.Add("login " + Code(login));
                return;
            }
            // The login has issued a second token by now. The registration's token must get 411
            // and the login's 200, for the same user id.
            using var old = await JsonAsync(run, "/api/User/profile", [("fcm", ""), ("app_version", "1"), ("id", Text(registered, "user_id")), ("token", Text(registered, "token"))], token);
            using var current = await JsonAsync(run, "/api/User/profile", [("fcm", ""), ("app_version", "1"), ("id", Text(registered, "user_id")), ("token", user.GetProperty("token").GetString()!)], token);
            if (Code(old) != 411 || Code(current) != 200)
                wrong.Add("profile " + Code(old) + "/" + Code(current));
        });
        total.Stop();
        run.Figure("accounts / time", $"{Units.N(count)} in {Units.Seconds(total.Elapsed)} ({Units.Rate(count, total.Elapsed)})");
        run.Figure("sign-up ms p50 / p99", Percentiles(signUps));
        run.Figure("sign-in ms p50 / p99", Percentiles(signIns));
        // An empty bag alone would also fit a run in which some accounts never reached the login,
        // so the sign-in count must match as well.
        run.Check("every account opened with 1000.00 and its old token refused", wrong.IsEmpty && signIns.Count == count,
            wrong.IsEmpty ? $"{Units.N(count)} of {Units.N(count)}" : string.Join(", ", wrong.Distinct().Take(5)));
    }

    private static async Task GuessingAsync(LoadRun run, CancellationToken ct)
    {
        // A number nobody has: every try fails, and after the free ones every try waits.
        var mobile = "5" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
        // Sent at once, the sixth waits as after five failures: 500 ms doubled twice.
        const int Guesses = 6;
        // Not awaited here, so that the loop below can run while the guesses wait.
        var guessing = Units.ForEach(Enumerable.Range(0, Guesses), Guesses, ct, async (i, token) =>
        {
            using var _ = await JsonAsync(run, "/api/User/login", [("mobile", mobile), ("password", "guess-" + i.ToString(CultureInfo.InvariantCulture))], token);
        });
        // Meanwhile other players' cheap requests go on; a thread held per waiting guess would show here.
        var others = new List<double>();
        var watch = Stopwatch.StartNew();
        // The 20 seconds bound this loop, not the guesses. The await after it still waits for them
        // all and rethrows a failure, and the watch runs on until then.
        while (!guessing.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            var one = Stopwatch.StartNew();
            using var _ = await JsonAsync(run, "/api/User/randomBoatUsers", [("user_id", ""), ("token", "")], ct);
            others.Add(one.Elapsed.TotalMilliseconds);
        }
        await guessing;
        watch.Stop();
        run.Figure("6 concurrent wrong guesses took", Units.Seconds(watch.Elapsed));
        run.Figure("other requests meanwhile, ms p50 / p99", Percentiles(others) + $" ({Units.N(others.Count)})");
        // The bound is slightly below the 2 s named in the message: 1.95 s passes, 1.8 s fails.
        run.Check("the guesses were slowed", watch.Elapsed >= TimeSpan.FromSeconds(1.9), Units.Seconds(watch.Elapsed) + " (at least 2 s expected)");
    }

    private static string Percentiles(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0)
            return "none";
        // Takes the value at index q times the count, rounded down. With 10 values p50 is index 5
        // and p99 is index 9; with a single value both are that value.
        string At(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))].ToString("0", CultureInfo.InvariantCulture);
        return At(0.5) + " / " + At(0.99);
    }

    /// <summary>
    /// Null when the root is not an object, has no code, or holds a number that is no Int32, such
    /// as 1.5.
    /// </summary>
    private static int? Code(JsonDocument json)
        => json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("code", out var c) && c.TryGetInt32(out var n) ? n : null;

    /// <summary>
    /// A JSON null becomes empty text, but a missing field throws, so callers check for code 200
    /// first.
    /// </summary>
    private static string Text(JsonDocument json, string name) => json.RootElement.GetProperty(name).GetString() ?? "";

    /// <summary>
    /// The caller owns and disposes the document. It is parsed from a string, so it outlives the
    /// response. A body that is not JSON throws, whatever its status.
    /// </summary>
    private static async Task<JsonDocument> JsonAsync(LoadRun run, string path, (string Key, string Value)[] fields, CancellationToken ct)
    {
        using var response = await PostAsync(run, path, fields, ct);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct));
    }

    /// <summary>
    /// The caller disposes the response. SendAsync buffers the body by default, so it stays
    /// readable after the request is disposed.
    /// </summary>
    private static async Task<HttpResponseMessage> PostAsync(LoadRun run, string path, (string Key, string Value)[] fields, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(run.Sandbox.BaseAddress, path))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        };
        request.Headers.TryAddWithoutValidation("Token", run.Sandbox.ClientToken);
        return await run.Http.SendAsync(request, ct);
    }
}
