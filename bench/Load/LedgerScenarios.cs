/*
 * Sends form posts to the sandbox's user, wallet and debit endpoints in parallel and judges the
 * ledger from the answers alone. The runner takes its scenarios from All; each one creates users,
 * fires requests through Units.ForEach, then records figures and checks on the LoadRun. Requests
 * go out through PostAsync, and the other helpers read the JSON envelope, whose code field is
 * separate from the HTTP status. Parallel bodies collect results in ConcurrentBag instances and
 * Interlocked counters, which are totalled only after ForEach has been awaited.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Casino.Load;

/// <summary>
/// Money under concurrency, through the wire only: openings written by the test hook and read
/// back through the wallet endpoint, a race for one mobile number, and concurrent debits on one
/// wallet where the sandbox offers a way to debit.
/// </summary>
internal static class LedgerScenarios
{
    /// <summary>The debit hook the runner uses when the sandbox maps it: user_id, token, amount, reference.</summary>
    public const string DebitPath = "/test/debit";

    public static IEnumerable<Scenario> All =>
    [
        new("ledger-openings", "concurrent users with opening balances, every balance read back exact", OpeningsAsync),
        new("ledger-one-mobile", "concurrent sign-ups racing for one mobile number", OneMobileAsync),
        new("ledger-debits", "concurrent debits on one wallet: none lost, none beyond the balance", DebitsAsync),
    ];

    /// <summary>
    /// Works in two passes: the first creates the users, the second reads the wallets back once
    /// creation has finished. Refused users are counted rather than thrown, so the figure shows how
    /// many are missing.
    /// </summary>
    private static async Task OpeningsAsync(LoadRun run, CancellationToken ct)
    {
        var count = run.Profile.LedgerConcurrency;
        var users = new ConcurrentBag<(string Id, string Token)>();
        var refused = 0;
        await Units.ForEach(Enumerable.Range(0, count), count, ct, async (_, token) =>
        {
            if (await NewUserAsync(run, [("wallet", "12.34"), ("winning_wallet", "5.06"), ("bonus_wallet", "0.10")], token) is { } user)
                users.Add(user);
            else
                Interlocked.Increment(ref refused);
        });
        var wrong = 0;
        await Units.ForEach(users, count, ct, async (user, token) =>
        {
            var wallet = await WalletAsync(run, user, token);
            // Compares the text from the wire, not numbers, so 17.5 in place of 17.50 counts as
            // wrong. A null wallet, meaning an envelope code other than 200, fails the pattern
            // too.
            if (wallet is not { Total: "17.50", Unutilized: "12.34", Winning: "5.06", Bonus: "0.10" })
                Interlocked.Increment(ref wrong);
        });
        run.Figure("users made / refused", $"{Units.N(users.Count)} / {Units.N(refused)}");
        // The user count is part of the condition because with no users made nothing could be read
        // back wrong, and wrong == 0 alone would pass.
        run.Check("every opening balance exact", users.Count == count && wrong == 0,
            $"{Units.N(users.Count - wrong)} of {Units.N(count)} read back 17.50 (12.34 + 5.06 + 0.10)");
    }

    private static async Task OneMobileAsync(LoadRun run, CancellationToken ct)
    {
        const int Racers = 50;
        // Gives ten digits: D9 pads the random part with zeros, so 42 becomes 8000000042. The
        // racers share this one value, drawn before the race starts.
        var mobile = "8" + Random.Shared.Next(0, 1_000_000_000).ToString("D9", CultureInfo.InvariantCulture);
        var codes = new ConcurrentBag<int?>();
        await Units.ForEach(Enumerable.Range(0, Racers), Racers, ct, async (_, token) =>
        {
            using var response = await PostAsync(run, "/test/users", [("mobile", mobile), ("wallet", "1")], token);
            codes.Add(await CodeAsync(response, token));
        });
        // Counts envelope codes, not HTTP statuses. A null code from an unreadable body matches
        // neither 200 nor 409 and ends up in the "other" figure.
        var made = codes.Count(c => c == 200);
        var taken = codes.Count(c => c == 409);
        run.Figure("made / taken / other", $"{Units.N(made)} / {Units.N(taken)} / {Units.N(Racers - made - taken)}");
        run.Check("exactly one user per mobile", made == 1 && taken == Racers - 1, $"{Units.N(made)} made of {Units.N(Racers)} racers");
    }

    private static async Task DebitsAsync(LoadRun run, CancellationToken ct)
    {
        var debits = run.Profile.LedgerConcurrency;
        // Three quarters of the debits fit the balance; the rest must be refused, not overdrawn.
        var fitting = debits * 3 / 4;
        // The opening is split over three wallets that add up to fitting. With 200 debits, fitting
        // is 150 and the wallets hold 140.00, 9.00 and 1.00, so the debits can only all be met by
        // drawing on more than the first wallet. Fewer than 14 debits would make the first amount
        // negative.
        if (await NewUserAsync(run, [("wallet", Money(fitting - 10)), ("winning_wallet", "9.00"), ("bonus_wallet", "1.00")], ct) is not { } user)
        {
            run.Check("debit user made", false, "the test hook refused");
            return;
        }
        // One small debit before the load tells a sandbox without the hook from one that refuses
        // debits. A 404 or 405 records a figure and no check; any other answer without code 200 is
        // a failed check.
        using (var probe = await PostAsync(run, DebitPath, [("user_id", user.Id), ("token", user.Token), ("amount", "0.01"), ("reference", "probe")], ct))
        {
            if (probe.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.MethodNotAllowed)
            {
                run.Figure("debits", $"not run: this sandbox maps no {DebitPath} (fields user_id, token, amount, reference)");
                return;
            }
            if (await CodeAsync(probe, ct) != 200)
            {
                run.Check("probe debit taken", false, "the first debit of 0.01 was refused");
                return;
            }
        }
        var taken = 0;
        var refused = 0;
        var other = new ConcurrentBag<string>();
        await Units.ForEach(Enumerable.Range(0, debits), debits, ct, async (i, token) =>
        {
            using var response = await PostAsync(run, DebitPath,
                [("user_id", user.Id), ("token", user.Token), ("amount", "1.00"), ("reference", "load-" + i.ToString(CultureInfo.InvariantCulture))], token);
            switch (await CodeAsync(response, token))
            {
                case 200: Interlocked.Increment(ref taken); break;
                // A refusal counts only as an envelope code in the 400s inside an HTTP 200 answer.
                // An HTTP 409 carrying code 409 goes to other as "409/409", and an unreadable body
                // on HTTP 500 as "500/".
                case { } c and >= 400 and < 500 when response.StatusCode == HttpStatusCode.OK: Interlocked.Increment(ref refused); break;
                case var c: other.Add(string.Create(CultureInfo.InvariantCulture, $"{(int)response.StatusCode}/{c}")); break;
            }
        });
        var wallet = await WalletAsync(run, user, ct);
        // The probe took 0.01 of the opening (fitting - 10) + 9 + 1 = fitting.
        var expectedLeft = fitting - 0.01m - taken;
        run.Figure("debits taken / refused / other", $"{Units.N(taken)} / {Units.N(refused)} / {Units.N(other.Count)} {string.Join(",", other.Distinct())}");
        run.Figure("balance left", wallet?.Total ?? "unreadable");
        // No separate test of other is needed: refused must equal debits - taken, so a single
        // unclassified answer already breaks the equality.
        run.Check("ledger exact after concurrent debits",
            taken == fitting - 1 && refused == debits - taken && wallet?.Total == Money(expectedLeft),
            $"{Units.N(taken)} taken (expected {Units.N(fitting - 1)}), balance {wallet?.Total ?? "?"} (expected {Money(expectedLeft)})");
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator, matching the text the wallet
    /// endpoint is compared with: 140 becomes "140.00" on machines of any locale.
    /// </summary>
    private static string Money(decimal amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns null when the HTTP status or the envelope code is not 200. A 200 answer that is not
    /// JSON, or a success without user_id or token, throws instead and ends the calling scenario.
    /// </summary>
    internal static async Task<(string Id, string Token)?> NewUserAsync(LoadRun run, (string, string)[] fields, CancellationToken ct)
    {
        using var response = await PostAsync(run, "/test/users", fields, ct);
        if (response.StatusCode != HttpStatusCode.OK)
            return null;
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct));
        var root = json.RootElement;
        return root.TryGetProperty("code", out var code) && code.GetInt32() == 200
            ? (root.GetProperty("user_id").GetString()!, root.GetProperty("token").GetString()!)
            : null;
    }

    private sealed record Wallet(string Total, string Unutilized, string Winning, string Bonus);

    /// <summary>
    /// Does not look at the HTTP status: only the envelope code decides between null and a wallet.
    /// A body that is not JSON throws JsonException to the caller, unlike in CodeAsync.
    /// </summary>
    private static async Task<Wallet?> WalletAsync(LoadRun run, (string Id, string Token) user, CancellationToken ct)
    {
        using var response = await PostAsync(run, "/api/User/wallet", [("user_id", user.Id), ("token", user.Token)], ct);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct));
        var root = json.RootElement;
        if (!root.TryGetProperty("code", out var code) || code.GetInt32() != 200)
            return null;
        return new Wallet(root.GetProperty("wallet").GetString()!, root.GetProperty("unutilized_wallet").GetString()!,
            root.GetProperty("winning_wallet").GetString()!, root.GetProperty("bonus_wallet").GetString()!);
    }

    /// <summary>
    /// The caller owns the response and must dispose it. The request can be disposed here because
    /// SendAsync completes only after the body has been buffered. The Token header carries the
    /// sandbox's client token, while a user's own token travels as a form field.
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

    /// <summary>
    /// Turns an empty or non-JSON body, a missing code, or a number outside the int range into
    /// null, so one broken answer is tallied by the scenario instead of stopping it.
    /// </summary>
    private static async Task<int?> CodeAsync(HttpResponseMessage response, CancellationToken ct)
    {
        try
        {
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct));
            return json.RootElement.TryGetProperty("code", out var code) && code.TryGetInt32(out var n) ? n : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
