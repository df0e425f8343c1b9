using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>One day's tile of the welcome-bonus popup: its coin text and its "collected" mark.</summary>
public sealed class RewardTile
{
    public required Node Tile { get; init; }
    public required Text Coin { get; init; }
    public required Node Collected { get; init; }
}

/// <summary>
/// The welcome-bonus popup of the home screen: it opens by itself once a run while today's bonus
/// is still to collect, the rewards button opens it whenever, and collect asks the backend for
/// today's coins and refreshes the wallet.
/// </summary>
public sealed class DailyRewards : Component
{
    public const string OpenLog = "RES_check + Open daily rewards";

    public Node? dailyrewardpanel;
    public List<RewardTile> dailyrewardlist = [];
    public Node? dailyrewadcontent;
    public Button? collect;
    /// <summary>The home screen's controller, whose wallet refresh runs after a collection.</summary>
    public Profile? profile_wallet;

    /// <summary>The last schedule the backend sent.</summary>
    public WelcomBonusRoot? bonus;

    private bool _collecting;

    /// <summary>Whether the popup was opened by itself in this run (of the running world).</summary>
    public static bool rewardsShown
    {
        get => World.Current.Slots.Get<ShownInRun>().Shown;
        set => World.Current.Slots.Get<ShownInRun>().Shown = value;
    }

    private sealed class ShownInRun
    {
        public bool Shown;
    }

    protected override void Start()
    {
        var shown = World!.Slots.Get<ShownInRun>();
        if (shown.Shown) return;
        shown.Shown = true;
        _ = ShowRewards(false);
    }

    /// <summary>The rewards button: the popup with the schedule, whatever was collected.</summary>
    public void DailyRewardButton() => _ = ShowRewards(true);

    public void Collect() => _ = collectRewards();

    /// <summary>Fetches the schedule and opens the popup; without <paramref name="click"/> only when today's bonus is still to collect.</summary>
    public async Task ShowRewards(bool click)
    {
        var world = World;
        if (world == null || world.Slots.Instance<APIManager>() is not { } api) return;
        var prefs = Configuration.Of(world).Store;
        WelcomBonusRoot reply;
        try
        {
            reply = await api.Post<WelcomBonusRoot>(Configuration.Of(world).Root + "api/User/welcome_bonus",
                [new("user_id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token))]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Welcome bonus fetch failed: " + e.Message);
            return;
        }
        if (!this.IsAlive()) return;
        bonus = reply;
        int days = reply.welcome_bonus.Count;
        CommonUtil.CheckLog(string.Format(CultureInfo.InvariantCulture, "welcome bonus collected_days {0} of {1}", reply.collected_days, days));
        if (reply.collected_days > days)
        {
            Open();
            return;
        }
        if (!click && (reply.today_collected != "0" || reply.collected_days == days)) return;
        Fill(reply);
        dailyrewardpanel?.SetActive(false);
        Log.Info(OpenLog);
        Open();
    }

    /// <summary>Each tile the reply has a day for shows its coins and, for a collected day, the mark; tiles past the schedule are hidden.</summary>
    private void Fill(WelcomBonusRoot reply)
    {
        int shown = Math.Min(reply.welcome_bonus.Count, dailyrewardlist.Count);
        for (int i = 0; i < dailyrewardlist.Count; i++)
        {
            var tile = dailyrewardlist[i];
            tile.Tile.SetActive(i < shown);
            if (i >= shown) continue;
            tile.Coin.Value = reply.welcome_bonus[i]?.coin ?? "";
            tile.Collected.SetActive(i < reply.collected_days);
        }
    }

    private void Open()
    {
        if (dailyrewardpanel.IsAlive()) PopUpUtil.ButtonClick(dailyrewardpanel!);
    }

    public void Close()
    {
        if (dailyrewardpanel.IsAlive()) PopUpUtil.ButtonCancel(dailyrewardpanel!);
    }

    /// <summary>Asks for today's coins, toasts the answer whatever its code, refreshes the wallet and closes the popup.</summary>
    public async Task collectRewards()
    {
        var world = World;
        if (_collecting || world == null || world.Slots.Instance<APIManager>() is not { } api) return;
        var prefs = Configuration.Of(world).Store;
        _collecting = true;
        messageprint reply;
        try
        {
            reply = await api.Post<messageprint>(Configuration.Of(world).Root + "api/User/collect_welcome_bonus",
                [new("user_id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token))]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Welcome bonus collection failed: " + e.Message);
            return;
        }
        finally
        {
            _collecting = false;
        }
        if (!this.IsAlive()) return;
        CommonUtil.ShowToast(reply.message ?? "");
        if (profile_wallet.IsAlive()) profile_wallet!.StartRoutine(profile_wallet.UpdateWallet());
        Close();
    }
}
