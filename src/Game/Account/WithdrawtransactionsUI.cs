using Casino.Engine.Core;
using Casino.Engine.Ui;

namespace Casino.Game.Account;

/// <summary>A list row of four texts, used by the withdrawal list and the referral earnings.</summary>
public sealed class WithdrawtransactionsUI : Component
{
    public Text? sr_no;
    public Text? coin;
    public Text? status;
    public Text? added_date;

    public void Show(string? first, string? second, string? third, string? fourth)
    {
        if (sr_no != null) sr_no.Value = first ?? "";
        if (coin != null) coin.Value = second ?? "";
        if (status != null) status.Value = third ?? "";
        if (added_date != null) added_date.Value = fourth ?? "";
    }
}
