using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Tweens;
using Casino.Game.Account;
using Casino.Game.App.Config;
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// The bot tables: bot seats from the state's <c>bot_user</c>, the two simulated runs while betting
/// is open, the player's coin throw, the coin pools of the screen, and the coins cleared on resume.
/// </summary>
public abstract class BotTable<TState> : KitTable<TState> where TState : class, ITimedRound
{
    public List<BotsUser> m_Bots = [];
    /// <summary>The bot seats' coin points, in seat order.</summary>
    public List<Node> profiles = [];
    /// <summary>The coin templates, one per chip in chip order.</summary>
    public List<ObjectPoolUtil> coins = [];
    /// <summary>Where the player's coins start and end.</summary>
    public Node? userprofile;
    /// <summary>The online-users icon the online run's coins come from.</summary>
    public Node? onlineuser;
    public List<Node> m_DummyObjects = [];

    /// <summary>Coins of the pools' size made ahead on the first frame.</summary>
    protected virtual int PoolSize => 10;

    /// <summary>The coin-drop sound of the player's own coin.</summary>
    protected virtual bool PlayerCoinSound => true;

    protected virtual Vector3 ThrownScale => new(0.4f, 0.4f, 0.4f);

    protected virtual Vector3 LandedScale => new(0.3f, 0.3f, 0.3f);

    private GameBetUtil.RunTargets? _targets;
    private bool _downloading;

    protected override void OnOpening()
    {
        Kit.initialScale = ThrownScale;
        Kit.targetScale = LandedScale;
        Kit.Flights = GetComponent<CoinFlights>() ?? Node.AddComponent(new CoinFlights());
    }

    protected override void Start()
    {
        foreach (var pool in coins) if (pool.IsAlive()) pool.InitializePool(PoolSize);
        base.Start();
    }

    protected override void Teardown()
    {
        Kit.StopBet();
        base.Teardown();
    }

    protected GameBetUtil.RunTargets Targets => _targets ??= new GameBetUtil.RunTargets(coins, m_ColliderList, profiles, onlineuser, m_DummyObjects, m_colidertext);

    protected override void OnBettingOpened()
    {
        if (Config.PlaceBetBanner == BannerTrigger.FirstBettingState)
        {
            AudioManager._instance?.PlayPlaceBetSound();
            ShowBanner("PLACE BET");
        }
        foreach (var seat in m_Bots)
        {
            seat.NoUser?.SetActive(false);
            seat.UserCome?.SetActive(true);
        }
        StartRoutine(Kit.StartBet(Targets, isAI: true, Clock));
        StartRoutine(Kit.StartBet(Targets, isAI: false, Clock));
    }

    protected override void OnBettingClosed() => Kit.StopBet();

    /// <summary>Every coin on the table goes back to its pool.</summary>
    protected override void ClearCoins()
    {
        foreach (var coin in m_DummyObjects) PooledCoin.Release(coin);
        m_DummyObjects.Clear();
    }

    protected override Node? ThrowPlayerCoin(BetArea area)
    {
        if (num < 0 || num >= coins.Count || !coins[num].IsAlive() || !userprofile.IsAlive()) return null;
        if (area.Area < 0 || area.Area >= m_ColliderList.Count) return null;
        var coin = coins[num].GetObject();
        coin.Position = userprofile!.Position;
        if (PlayerCoinSound) AudioManager._instance?.PlayCoinDrop();
        m_DummyObjects.Add(coin);
        Kit.Land(coin, m_ColliderList[area.Area], ThrownScale, LandedScale);
        return coin;
    }

    protected override void TakeBackCoin(Node? taken)
    {
        if (taken is not { IsDestroyed: false } coin) return;
        m_DummyObjects.Remove(coin);
        coin.DOKill();
        Kit.Flights?.Cancel(coin);
        if (userprofile is not { IsDestroyed: false } seat)
        {
            PooledCoin.Release(coin);
            return;
        }
        coin.SetParent(seat, worldPositionStays: true);
        coin.DOLocalMove(Vector3.Zero, 0.3f).OnComplete(() => PooledCoin.Release(coin));
    }

    /// <summary>
    /// The coins' way off the table at a round's end: each gathers at <paramref name="gather"/>,
    /// spreads over the winning <paramref name="area"/>, then goes to a seat (ten to the player when
    /// won, the rest to random bots) and back into its pool.
    /// </summary>
    protected void CollectCoins(Node gather, Node area, bool won)
    {
        int toPlayer = 0;
        var random = Kit.Random;
        foreach (var coin in m_DummyObjects.ToArray())
        {
            if (!coin.IsAlive()) continue;
            coin.DOKill();
            Kit.Flights?.Cancel(coin);
            coin.LocalScale = LandedScale;
            coin.SetParent(gather, worldPositionStays: true);
            Node seat;
            if (won && toPlayer < 10 && userprofile.IsAlive())
            {
                seat = userprofile!;
                toPlayer++;
            }
            else if (profiles.Count > 0) seat = profiles[random.Next(profiles.Count)];
            else seat = gather;
            var first = 0.5f + (float)random.NextDouble() * 0.4f;
            var spot = Kit.GetRandomPositionInCollider(area);
            coin.DOLocalMove(Vector3.Zero, first).OnComplete(() =>
            {
                if (!coin.IsAlive()) return;
                coin.SetParent(area, worldPositionStays: true);
                coin.DOLocalMove(spot, 0.7f).OnComplete(() =>
                {
                    if (!coin.IsAlive()) return;
                    coin.SetParent(seat, worldPositionStays: true);
                    coin.DOLocalMove(Vector3.Zero, 0.7f).OnComplete(() =>
                    {
                        m_DummyObjects.Remove(coin);
                        PooledCoin.Release(coin);
                    });
                });
            });
        }
        m_DummyObjects.RemoveAll(c => !c.IsAlive());
    }

    public override void updateprofile(TState s)
    {
        if (!check)
        {
            if (UserName.IsAlive()) UserName!.Value = Prefs.GetString(PrefKeys.Name);
            ShowWallet();
            check = true;
        }
        var bots = s.Bots;
        for (int i = 0; i < m_Bots.Count && i < bots.Count; i++)
        {
            var seat = m_Bots[i];
            if (seat.BotName.IsAlive()) seat.BotName!.Value = bots[i].name ?? "";
            if (ShowsBotCoin && seat.BotCoin.IsAlive()) seat.BotCoin!.Value = BotCoinText(bots[i].coin ?? "");
            if (bots[i].avatar is { Length: > 0 } avatar && seat.Avatar != avatar)
            {
                seat.Avatar = avatar;
                _pictured.Remove(seat);
            }
        }
        if (!_downloading) DownloadPictures();
    }

    /// <summary>The most bytes of one bot picture the table takes; null: no limit of its own.</summary>
    protected virtual long? BotPictureLimit => null;

    /// <summary>Baccarat and jhandi munda show the bots' coins too.</summary>
    protected virtual bool ShowsBotCoin => false;

    /// <summary>A bot's coin as its seat shows it.</summary>
    protected virtual string BotCoinText(string coin) => coin;

    private readonly HashSet<BotsUser> _pictured = [];

    // One download at a time, in seat order; a seat is fetched again only when its avatar changes.
    private async void DownloadPictures()
    {
        _downloading = true;
        try
        {
            foreach (var seat in m_Bots.ToArray())
            {
                if (seat.Avatar is not { } avatar || _pictured.Contains(seat)) continue;
                if (ImageUtil.Instance is not { } images) return;
                var sprite = await images.GetSpriteFromURLAsync(Configuration.BaseUrl + "data/post/" + avatar, BotPictureLimit);
                if (IsDestroyed) return;
                _pictured.Add(seat);
                if (sprite != null && seat.ProfileImage.IsAlive() && seat.Avatar == avatar) seat.ProfileImage!.Sprite = sprite;
            }
        }
        catch (Exception e)
        {
            Casino.Engine.Diagnostics.Log.Warning("Bot picture not loaded: " + e.GetType().Name);
        }
        finally
        {
            _downloading = false;
        }
    }
}
