/*
 * Fetches the table lists of a tabbed lobby and turns each reply into clickable rows. Enabling the
 * component, choosing a tab or choosing a player count all lead to SendLobbyRequest, which starts
 * the coroutine for the current tab. Each coroutine calls Begin to take a ticket and post the
 * form, waits, and lets Current judge the reply before Row draws anything. Clicking a pool row
 * saves the choice in the preferences and opens the table, while a point row only fills the shared
 * record rum.
 */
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
/// The tabbed lobby of "Join_Table(Pool)": the "Pool" tab lists pool tables for the chosen player
/// count and opens "Pool_Rummy"; the "Rummy" tab lists point tables into the chosen-table record;
/// the other tabs show their panels. A 205 reply names the pool table the player sits at and opens
/// it; one without entries names none and is shown as a refusal. Only the newest reply is drawn.
/// </summary>
public sealed class RummyAPIManager : Component
{
    public const string PoolScene = "Pool_Rummy";
    public const float RejoinDelay = 0.4f;

    /// <summary>Makes one row under the given parent.</summary>
    public Func<Node, RummyListRow>? tableprefab;
    public Node? tableparent;
    public Node? m_teenpatti;
    public Node? m_DealRummy;
    public Node? m_PoolRummy;
    public Node? m_PointRummy;
    public Node? m_Pocker;
    public Node? TOPPlayerSelection;
    public GameSelection? selection;

    public string lobbiesurl = "";
    public string rummypoollobbiesurl = "";
    /// <summary>
    /// The starting value makes the first enable ask for the pool list.
    /// </summary>
    public string lobbyname = "Pool";
    public string Playernumber = "";
    public List<Node> listofroom = [];
    public ResponseData? responseData;
    public PoolResponseData? poolresponseData;
    public LudoRoot? LudoTableList;
    public List<PlayerData> playerList = [];
    public RummyScriptable rum = new();

    /// <summary>
    /// Number of the latest request. Begin raises it and Current compares it: if request 1 is still
    /// open when request 2 starts, the counter is 2 and the answer to ticket 1 is dropped.
    /// </summary>
    private int _asked;

    protected override void Awake()
    {
        // The record from the world's slots replaces the one made with the field, so later writes
        // to rum go to the slot's record.
        rum = World!.Slots.Get<RummyScriptable>();
        lobbiesurl = Configuration.RummyGettablemaster;
        rummypoollobbiesurl = Configuration.RummyPoolGettablemaster;
    }

    protected override void OnEnable()
    {
        // The player count falls back to two on every enable, but lobbyname is kept, so the lobby
        // comes back on the tab it was left on.
        Playernumber = "2";
        SendLobbyRequest();
    }

    public void SetLobbyName(string name)
    {
        RummyLists.Clear(tableparent);
        lobbyname = name;
        // Only the pool tab keeps the chosen count. After choosing "6", pressing "Pool" still asks
        // for six, while pressing "Rummy" asks for two, and returning to "Pool" then asks for two
        // as well.
        if (name != "Pool") Playernumber = "2";
        SendLobbyRequest();
    }

    public void playerselectbutton(string count)
    {
        Playernumber = count;
        SendLobbyRequest();
    }

    public void SendLobbyRequest()
    {
        // The old rows go before the count is checked, so a refused count leaves an empty list and
        // a message.
        RummyLists.Clear(tableparent);
        if (string.IsNullOrEmpty(Playernumber) || Playernumber == "0")
        {
            showtoastmessage("Please Select Players");
            return;
        }
        // Only "Pool", "Rummy" and "Ludo" send a request; the other known tabs just show their
        // panel. An unknown name matches no case and leaves the list empty.
        switch (lobbyname)
        {
            case "Pool":
                TOPPlayerSelection?.SetActive(true);
                StartRoutine(PoolPostRequest(rummypoollobbiesurl));
                break;
            case "Rummy":
                TOPPlayerSelection?.SetActive(true);
                m_PointRummy?.SetActive(true);
                StartRoutine(PostRequest(lobbiesurl));
                break;
            case "Teenpatti":
                m_teenpatti?.SetActive(true);
                TOPPlayerSelection?.SetActive(false);
                break;
            case "Deal":
                m_DealRummy?.SetActive(true);
                break;
            case "Poker":
                m_Pocker?.SetActive(true);
                break;
            case "Ludo":
                StartRoutine(LudoPostRequest(Configuration.LudoGettablemaster));
                break;
        }
    }

    /// <summary>The "Rummy" tab: point tables whose row fills the chosen-table record.</summary>
    public IEnumerator PostRequest(string url)
    {
        var request = Begin(url, out var ticket);
        yield return request;
        // The ticket and the outcome are checked before parsing. A body that cannot be parsed ends
        // the routine with no rows and no message.
        if (!Current(request, ticket, "Error: ") || !request.TryParse<ResponseData>(out var reply)) yield break;
        responseData = reply;
        switch (reply.code)
        {
            case 200:
                foreach (var table in reply.table_data)
                {
                    // The cell order is a contract with rummyscene, which reads the boot value
                    // from cell 1 and the player count from cell 2. That count is the one
                    // currently chosen, not one from the reply.
                    var row = Row(table.point_value, table.boot_value, Playernumber, table.online_members);
                    row?.button?.OnClick.AddListener(() => rummyscene(row));
                }
                RummyLists.ToTop(tableparent);
                break;
            // The same body is parsed a second time into the type that describes a seat. If that
            // fails, the case does not match and nothing happens.
            case 205 when request.TryParse<TableDataifalready>(out var seated):
                playerList.AddRange(seated.table_data);
                if (seated.table_data.Count == 0)
                {
                    showtoastmessage(seated.message ?? "");
                    break;
                }
                // Only the first entry is used. The record is filled, but no scene is opened from
                // here.
                rum.no_of_players = seated.table_data[0].no_of_players;
                rum.boot_value = seated.table_data[0].boot_value;
                rum.user_id = seated.table_data[0].id;
                break;
            case 406:
                showtoastmessage(reply.message ?? "");
                break;
        }
    }

    /// <summary>The "Pool" tab.</summary>
    public IEnumerator PoolPostRequest(string url)
    {
        var request = Begin(url, out var ticket);
        yield return request;
        if (!Current(request, ticket, "Error: ") || !request.TryParse<PoolResponseData>(out var reply)) yield break;
        poolresponseData = reply;
        if (reply.code == 200)
        {
            var number = 0;
            foreach (var table in reply.table_data)
            {
                var id = table.id ?? "";
                // Here the boot value is in cell 2, not cell 1 as in the point list, and
                // rummypoolscene depends on that. The id is not shown in the row, so the click
                // handler captures it.
                var row = Row(Count(++number), "Pool-" + table.pool_point, table.boot_value, table.online_members);
                row?.button?.OnClick.AddListener(() => rummypoolscene(row, id));
            }
        }
        else if (reply.code == 205 && request.TryParse<TableDataifalready>(out var seated))
        {
            playerList.AddRange(seated.table_data);
            if (seated.table_data.Count == 0)
            {
                showtoastmessage(seated.message ?? "");
                yield break;
            }
            var prefs = Configuration.Prefs;
            // The player count comes from the reply itself, while the boot value and table id come
            // from its first entry. All three are stored before the delayed scene load.
            prefs.SetString(PrefKeys.Getpoolplayer, seated.no_of_players ?? "");
            prefs.SetString(PrefKeys.Getpoolboot, seated.table_data[0].boot_value ?? "");
            prefs.SetString(PrefKeys.Getpooltableid, seated.table_data[0].id ?? "");
            Invoke(() => App.LoaderUtil.LoadScene(PoolScene), RejoinDelay, nameof(PoolScene));
        }
    }

    /// <summary>The "Ludo" tab: its rows open nothing.</summary>
    public IEnumerator LudoPostRequest(string url)
    {
        var request = Begin(url, out var ticket);
        yield return request;
        if (!Current(request, ticket, "RES_Check + Error: ") || !request.TryParse<LudoRoot>(out var reply)) yield break;
        LudoTableList = reply;
        if (reply.code != 200) yield break;
        var number = 0;
        foreach (var table in reply.table_data)
            Row(Count(++number), table.boot_value, table.online_members);
    }

    public void rummyscene(RummyListRow row)
    {
        // The choice is read back from the row's own texts. A row with too few cells gives an
        // empty string instead of an error.
        rum.no_of_players = row.Cell(2);
        rum.boot_value = row.Cell(1);
    }

    public void rummypoolscene(RummyListRow row, string id)
    {
        var prefs = Configuration.Prefs;
        // Playernumber is read at the moment of the click, not when the row was drawn.
        prefs.SetString(PrefKeys.Getpoolplayer, Playernumber);
        prefs.SetString(PrefKeys.Getpoolboot, row.Cell(2));
        prefs.SetString(PrefKeys.Getpooltableid, id);
        selection?.loaddynamicscenebyname(PoolScene);
    }

    public void LeaveTableScene() => selection?.loaddynamicscenebyname(GameSelection.HomePage);

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);

    private WebRequest Begin(string url, out int ticket)
    {
        // The ticket is raised before the request is made, so from here on any earlier answer
        // counts as overtaken. The rows drawn so far are destroyed and forgotten in the same step.
        ticket = ++_asked;
        foreach (var room in listofroom) room.Destroy();
        listofroom.Clear();
        return WebRequest.PostForm(url,
            [new("user_id", Configuration.GetId()), new("no_of_players", Playernumber), new("token", Configuration.GetToken())]);
    }

    /// <summary>False for a failed request (logged) and for an answer a later request has overtaken (dropped).</summary>
    private bool Current(WebRequest request, int ticket, string prefix)
    {
        // The ticket is tested first, so an overtaken request that also failed is logged as stale
        // and not as an error.
        if (ticket != _asked)
        {
            Log.Info(RummyLists.StaleAnswer);
            return false;
        }
        if (request.Succeeded) return true;
        Log.Error(prefix + request.Error);
        return false;
    }

    private RummyListRow? Row(params string?[] cells)
    {
        // Without a parent or a row factory nothing is drawn and null is returned, which is why
        // callers use row?. before adding a click handler.
        if (tableparent == null || tableprefab == null) return null;
        var row = tableprefab(tableparent);
        row.Node.LocalScale = System.Numerics.Vector3.One;
        // Copies only as many values as both sides have: four values into a row with three texts
        // drop the last one. A null value is shown as empty text.
        for (var i = 0; i < cells.Length && i < row.cells.Count; i++) row.cells[i].Value = cells[i] ?? "";
        listofroom.Add(row.Node);
        return row;
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
