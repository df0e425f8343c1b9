/*
 * Posts the stored user id and token with level "0" on each enable and rebuilds the list from the
 * reply. OnEnable and outside callers both go through LevelWiseRefer, which keeps a single Fetch
 * coroutine running. The rows on screen are replaced only after a reply has parsed, so a failed or
 * unreadable one leaves the previous list in place.
 */
using System.Collections;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Engine.Scheduling;

namespace Casino.Game.Account;

/// <summary>The referral earnings list: refreshed each time it is shown, one row per player who registered with the code.</summary>
public sealed class LevelWiseReferHistory : Component
{
    public Node? content;
    /// <summary>Makes one row under the given parent.</summary>
    public Func<Node, WithdrawtransactionsUI>? rowTemplate;
    public Node? loadinganim;
    /// <summary>Shown when the list has no rows.</summary>
    public Node? emptyHint;

    public List<WithdrawtransactionsUI> rows = [];
    public LevelWiseRefer? LevelWisedata;

    private Routine? _running;

    protected override void OnEnable() => LevelWiseRefer();

    public void LevelWiseRefer()
    {
        // A fetch still waiting for its reply is stopped first, so two replies cannot both fill
        // the rows. If that leaves the loading node on, the new Fetch turns it off when its own
        // request ends.
        StopRoutine(_running);
        _running = StartRoutine(Fetch());
    }

    public void OnSearchValueChanged(string text) { }

    public void OptionListManage() { }

    public void OnLevelBtnClick(int level) { }

    private IEnumerator Fetch()
    {
        var prefs = Configuration.Of(World!).Store;
        loadinganim?.SetActive(true);
        emptyHint?.SetActive(false);
        var request = WebRequest.PostForm(Configuration.Of(World!).Root + "api/User/reffer_level",
            [new("user_id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token)), new("level", "0")]);
        yield return request;
        loadinganim?.SetActive(false);
        if (!request.Succeeded)
        {
            Log.Error("Error: " + request.Error);
            yield break;
        }
        // The path, status and size only: a reply body is never logged.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "reffer_level answered {0}, {1} characters", request.Status, request.Text?.Length ?? 0));
        if (!request.TryParse<LevelWiseRefer>(out var reply)) yield break;
        LevelWisedata = reply;
        // A row's node may already have been destroyed elsewhere, so only live ones are destroyed
        // before the list is emptied.
        foreach (var row in rows)
            if (row.IsAlive()) row.Node.Destroy();
        rows.Clear();
        if (content != null && rowTemplate != null)
        {
            foreach (var entry in reply.refferearnlog)
            {
                if (entry == null) continue;
                var row = rowTemplate(content);
                row.Show(entry.referred_user_id, entry.name, entry.coin, entry.added_date);
                rows.Add(row);
            }
        }
        // Counts the rows made, not the entries received: a reply holding only null entries, or a
        // missing parent or template, also shows the hint.
        emptyHint?.SetActive(rows.Count == 0);
    }
}
