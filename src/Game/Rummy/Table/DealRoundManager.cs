using System.Collections;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.Rummy.Table;

/// <summary>
/// The deal-rummy list "Join_Table(Deal)": one row per deal table; its button stores the table and
/// its player count and opens "DealRummy". A 205 reply names the table the player sits at and opens
/// it; one without entries names none and is shown as a refusal.
/// </summary>
public sealed class DealRoundManager : Component
{
    public const string DealScene = "DealRummy";
    public const float RejoinDelay = 0.3f;

    /// <summary>Makes one row under the given parent.</summary>
    public Func<Node, RummyListRow>? tableprefab;
    public Node? tableparent;
    public GameSelection? selection;

    public string rummydealobbiesurl = "";
    public List<Node> listofroom = [];

    protected override void Start()
    {
        rummydealobbiesurl = Configuration.RummyDealGettablemaster;
        StartRoutine(DealPostRequestcheckfortable(rummydealobbiesurl));
    }

    public IEnumerator DealPostRequestcheckfortable(string url)
    {
        var request = WebRequest.PostForm(url, [new("user_id", Configuration.GetId()), new("token", Configuration.GetToken())]);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Error("Error: " + request.Error);
            yield break;
        }
        if (!request.TryParse<DealTableData>(out var reply)) yield break;
        if (reply.code == 205)
        {
            if (reply.table_data.Count == 0)
            {
                showtoastmessage(reply.message ?? "");
                yield break;
            }
            Store(reply.table_data[0]);
            Invoke(() => App.LoaderUtil.LoadScene(DealScene), RejoinDelay, nameof(DealScene));
            yield break;
        }
        if (reply.code != 200) yield break;
        if (reply.table_data.Count > 0) Configuration.Prefs.SetString(PrefKeys.Getdealid, reply.table_data[0].id ?? "");
        var number = 0;
        foreach (var entry in reply.table_data)
        {
            if (tableparent == null || tableprefab == null) break;
            var row = tableprefab(tableparent);
            row.Node.LocalScale = System.Numerics.Vector3.One;
            string[] cells = [(++number).ToString(CultureInfo.InvariantCulture), entry.boot_value ?? "", entry.online_members ?? ""];
            for (var i = 0; i < cells.Length && i < row.cells.Count; i++) row.cells[i].Value = cells[i];
            row.button?.OnClick.AddListener(() => DealRummyClickButton(entry));
            listofroom.Add(row.Node);
        }
    }

    public void DealRummyClickButton(DealTableEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Store(entry);
        selection?.loaddynamicscenebyname(DealScene);
    }

    public void LoadHomeScene() => selection?.loaddynamicscenebyname(GameSelection.HomePage);

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);

    public void DealSelectnoofplayersButton(string count) { }

    public void startdealrummy() { }

    /// <summary>The table's own player count goes with it: how many are online is not how many it seats.</summary>
    private static void Store(DealTableEntry entry)
    {
        var prefs = Configuration.Prefs;
        prefs.SetString(PrefKeys.Getdealboot, entry.boot_value ?? "");
        prefs.SetString(PrefKeys.Getdealid, entry.id ?? "");
        prefs.SetString(PrefKeys.Getdealplayer, entry.no_of_players ?? "");
    }
}
