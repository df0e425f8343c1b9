using System.Collections;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// The kit tables: chips synchronised with the wallet, one own-stake counter and one total per bet
/// area, cancel, <see cref="ResetAmounts"/>, the win or loss popup and the common start of the reveal.
/// </summary>
public abstract class KitTable<TState> : TimedTableProtocol<TState> where TState : class, ITimedRound
{
    // Chips: one button per value (its node named by its value) and its highlight.
    public List<Button> btns = [];
    public List<Node?> chipParticles = [];
    public Button? buttonclicked;
    public Node? currentParticle;
    public int num;

    // Bet areas in scene order, their totals and the player's own stake texts (one per area of the table's list).
    public List<Node> m_ColliderList = [];
    public List<Text> m_colidertext = [];
    public List<Text> ownTexts = [];
    public WinLosePopup? winLosePopup;

    /// <summary>The player's accepted stakes of this round, one per bet area of <see cref="BetAreas"/>.</summary>
    public decimal[] OwnAmounts { get; private set; } = [];

    /// <summary>The table's bet areas (data).</summary>
    public abstract IReadOnlyList<BetArea> BetAreas { get; }

    public GameBetUtil Kit { get; } = new();

    private string[] _chipNames = [];
    private bool[] _chipStates = [];

    protected override void Awake()
    {
        OwnAmounts = new decimal[BetAreas.Count];
    }

    protected override void Start()
    {
        _chipNames = [.. btns.Select(b => b.Node.Name)];
        _chipStates = new bool[btns.Count];
        if (btns.Count > 0) clickedbutton(btns[0]);
        SyncChips();
        ShowParticle(0);
    }

    // ---- Chips ----

    public override void SyncChips() => UpdateButtonInteractability(Prefs.GetString(PrefKeys.Wallet));

    public void UpdateButtonInteractability(string? wallet)
    {
        for (int i = 0; i < btns.Count && i < _chipStates.Length; i++) _chipStates[i] = btns[i].Interactable;
        int selected = buttonclicked is { } b ? btns.IndexOf(b) : -1;
        var decision = ChipSync.Decide(wallet, _chipNames, _chipStates, selected, gamestart);
        if (decision is not { } d)
        {
            Log.Warning("Invalid wallet amount.");
            return;
        }
        for (int i = 0; i < btns.Count && i < d.Interactable.Length; i++) btns[i].Interactable = d.Interactable[i];
        if (d.BetAmount == null)
        {
            HideParticles();
            return;
        }
        if (d.Selected >= 0 && d.Selected < btns.Count)
        {
            clickedbutton(btns[d.Selected]);
            coininstantate(d.Selected);
        }
        betamount = d.BetAmount;
    }

    /// <summary>The player picks a chip.</summary>
    public void PickChip(int index)
    {
        if (index < 0 || index >= btns.Count) return;
        clickedbutton(btns[index]);
        buttonclick(ChipSync.Value(btns[index].Node.Name) ?? 0);
        coininstantate(index);
    }

    public void buttonclick(decimal value) => betamount = ChipSync.Text(value);

    public void clickedbutton(Button chip)
    {
        foreach (var b in btns) if (b.IsAlive()) b.Node.LocalScale = Vector3.One;
        chip.Node.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        buttonclicked = chip;
    }

    public virtual void coininstantate(int index)
    {
        num = index;
        ShowParticle(index);
    }

    private void ShowParticle(int index)
    {
        HideParticles();
        if (index >= 0 && index < chipParticles.Count && chipParticles[index].IsAlive())
        {
            currentParticle = chipParticles[index];
            currentParticle!.SetActive(true);
        }
    }

    private void HideParticles()
    {
        foreach (var p in chipParticles) if (p.IsAlive()) p!.SetActive(false);
        currentParticle = null;
    }

    // ---- Stakes ----

    public override void ResetAmounts(bool isSameGame)
    {
        if (isSameGame)
        {
            for (int i = 0; i < OwnAmounts.Length; i++) SetOwnText(i, OwnAmounts[i]);
            return;
        }
        ZeroOwn();
        ZeroTotals();
    }

    protected void ZeroOwn()
    {
        for (int i = 0; i < OwnAmounts.Length; i++)
        {
            OwnAmounts[i] = 0;
            SetOwnText(i, 0);
        }
    }

    protected void ZeroOwnTexts()
    {
        for (int i = 0; i < OwnAmounts.Length; i++) SetOwnText(i, 0);
    }

    protected void ZeroTotals()
    {
        foreach (var t in m_colidertext) if (t.IsAlive()) t.Value = "0";
    }

    private void SetOwnText(int i, decimal value)
    {
        if (i < ownTexts.Count && ownTexts[i].IsAlive()) ownTexts[i].Value = ChipSync.Text(value);
    }

    protected override void OnBetAccepted(BetArea area, decimal stake)
    {
        int i = IndexOf(area);
        if (i < 0) return;
        OwnAmounts[i] += stake;
        SetOwnText(i, OwnAmounts[i]);
        if (CountsStakeInTotal && area.Area >= 0 && area.Area < m_colidertext.Count) GameBetUtil.AddToText(m_colidertext[area.Area], (long)stake);
    }

    /// <summary>False where the area totals are the server's alone: the next state brings them.</summary>
    protected virtual bool CountsStakeInTotal => true;

    protected int IndexOf(BetArea area)
    {
        var areas = BetAreas;
        for (int i = 0; i < areas.Count; i++) if (ReferenceEquals(areas[i], area)) return i;
        return -1;
    }

    protected override void OnCancelled()
    {
        ZeroOwn();
        ZeroTotals();
    }

    // ---- Result ----

    protected override void OnResult(TimedBetResult result, BetOutcome outcome)
    {
        switch (outcome)
        {
            case BetOutcome.Won:
                AudioManager._instance?.PlayWinSound();
                ShowPopup(ResultCodes.WinLine(result.win_amount));
                break;
            case BetOutcome.Lost:
                AudioManager._instance?.PlayLoseSound();
                ShowPopup(ResultCodes.LossLine(result.diff_amount));
                break;
        }
    }

    protected void ShowPopup(string line)
    {
        if (!winLosePopup.IsAlive()) return;
        winLosePopup!.Show();
        winLosePopup.SetText(line);
    }

    // ---- Reveal ----

    /// <summary>The common start: chips off, "STOP BET" for two seconds, then the table's own reveal.</summary>
    protected override IEnumerator gameover()
    {
        foreach (var b in btns) if (b.IsAlive()) b.Interactable = false;
        AudioManager._instance?.PlayStopBetSound();
        ShowBanner("STOP BET", 0);
        yield return new WaitForSeconds(2f);
        HideBanner();
        yield return Reveal();
    }

    /// <summary>The table's card flip or roll and its highlight routine.</summary>
    protected abstract IEnumerator Reveal();
}
