using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Pelk;

namespace Casino.Game.Rummy.Table;

/// <summary>
/// The point-rummy list "PointTable": two or six players, one row per table, and the play button
/// that stores the choice and opens "Rummy_13". A 205 reply names the table the player already
/// sits at and opens it by itself; one without entries names none and is shown as a refusal.
/// When tabs are pressed quickly, only the reply to the last request is drawn.
/// </summary>
public sealed class PointRummyTableManager : Component
{
    public const string TableScene = "Rummy_13";
    public const float RejoinDelay = 2f;

    /// <summary>Makes one row under the given parent.</summary>
    public Func<Node, RoomPrefabUI>? table_prefab;
    public Node? table_parent;
    public Node? two_player_obj;
    public Node? six_player_obj;

    public string players_count = "2";

    private int _asked;

    protected override void OnEnable() => ChooseTwoPlayers();

    public void ChooseTwoPlayers() => Choose("2");

    public void ChooseSixPlayers() => Choose("6");

    private void Choose(string count)
    {
        players_count = count;
        two_player_obj?.SetActive(count == "2");
        six_player_obj?.SetActive(count == "6");
        _ = TableListingAPI(count);
    }

    public async Task TableListingAPI(string players)
    {
        var ticket = ++_asked;
        if (APIManager.Instance is not { } api)
        {
            Log.Error("Error: no backend client to ask for the point tables");
            return;
        }
        ResponseData reply;
        try
        {
            reply = await api.Post<ResponseData>(Configuration.RummyGettablemaster,
                [new("user_id", Configuration.GetId()), new("token", Configuration.GetToken()), new("no_of_players", players)]);
        }
        catch (BackendRequestException ex)
        {
            Log.Error("Error: " + ex.Message);
            return;
        }
        // A later tab press asked again: this answer is no longer the list on screen.
        if (ticket != _asked || IsDestroyed)
        {
            Log.Info(RummyLists.StaleAnswer);
            return;
        }
        ShowTableListing(reply, players);
    }

    public void ShowTableListing(ResponseData reply, string players)
    {
        ArgumentNullException.ThrowIfNull(reply);
        switch (reply.code)
        {
            case 406:
                LoaderUtil.ShowToast(reply.message ?? "");
                return;
            case 205:
                if (reply.table_data.Count == 0)
                {
                    LoaderUtil.ShowToast(reply.message ?? "");
                    return;
                }
                var seat = reply.table_data[0];
                Configuration.Prefs.SetString(PrefKeys.Getpointplayer, seat.no_of_players ?? "");
                Configuration.Prefs.SetString(PrefKeys.Getpointboot, seat.boot_value ?? "");
                Invoke(() => LoaderUtil.LoadScene(TableScene), RejoinDelay, nameof(TableScene));
                return;
            case not 200:
                return;
        }
        RummyLists.Clear(table_parent);
        if (table_parent == null || table_prefab == null) return;
        foreach (var table in reply.table_data.Where(t => t.boot_value != "0.00"))
        {
            var row = table_prefab(table_parent);
            row.Node.LocalScale = System.Numerics.Vector3.One;
            if (row.point_value != null) row.point_value.Value = table.point_value ?? "";
            if (row.min_entry != null) row.min_entry.Value = table.boot_value ?? "";
            if (row.max_players != null) row.max_players.Value = players;
            if (row.total_players != null) row.total_players.Value = table.online_members ?? "";
            row.play_button?.OnClick.AddListener(() => RummyScene(row.min_entry?.Value ?? "", row.max_players?.Value ?? ""));
        }
        RummyLists.ToTop(table_parent);
    }

    public void RummyScene(string boot_value, string players)
    {
        Configuration.Prefs.SetString(PrefKeys.Getpointboot, boot_value);
        Configuration.Prefs.SetString(PrefKeys.Getpointplayer, players);
        if (SceneLoader.Instance is { } loader && loader.IsAlive()) loader.LoadDynamicScene(TableScene);
        else Log.Error("Error: no scene loader to open " + TableScene);
    }
}
