/*
 * Reads stored preferences through one private helper, which hands a PrefKeys constant to the
 * store that Init placed in the running world's state. Values come back as the raw text, so a
 * number or a flag still has to be parsed or compared by the caller, with the empty string as a
 * possible input. Nothing is cached here: once a wallet refresh has stored a new balance, the next
 * GetWallet call reads it. A call before Init throws InvalidOperationException.
 */
namespace Casino.Game.App.Config;

// One getter per stored preference: the stored text, or "" when absent.
public static partial class Configuration
{
    // ---- Stored preferences: the stored text, or "" when absent ----

    private static string Get(string key) => Prefs.GetString(key);

    public static string GetId() => Get(PrefKeys.Id);
    public static string GetToken() => Get(PrefKeys.Token);
    public static string GetName() => Get(PrefKeys.Name);
    public static string GetMobile() => Get(PrefKeys.Mobile);
    /// <summary>
    /// Reads the same key as GetMobile; C# tells the two names apart by case alone.
    /// </summary>
    public static string getmobile() => Get(PrefKeys.Mobile);
    public static string getemail() => Get(PrefKeys.Email);
    public static string GetProfilePic() => Get(PrefKeys.ProfilePic);
    public static string GetAdharPic() => Get(PrefKeys.AdharPic);
    public static string GetPanPic() => Get(PrefKeys.PanPic);
    public static string GetPassbookPic() => Get(PrefKeys.PassbookPic);
    /// <summary>
    /// RefreshWallet writes this value only on code 200 with a usable number, so after a failed
    /// refresh it is still the last stored balance, not an empty text.
    /// </summary>
    public static string GetWallet() => Get(PrefKeys.Wallet);
    public static string GetWinning() => Get(PrefKeys.Winning);
    public static string GetBonus() => Get(PrefKeys.Bonus);
    public static string GetUnutilized() => Get(PrefKeys.Unutilized);
    public static string getdollar() => Get(PrefKeys.GetDollar);
    public static string getFCMToken() => Get(PrefKeys.FCMToken);

    /// <summary>
    /// Holds PrefKeys.On or an empty text, so compare it with that constant; parsing it as a bool
    /// would fail on "on".
    /// </summary>
    public static string GetMusic() => Get(PrefKeys.Music);
    public static string GetSound() => Get(PrefKeys.Sound);

    public static string getabid() => Get(PrefKeys.AndarBaharRoundId);
    public static string getbacid() => Get(PrefKeys.BaccaratRoundId);
    public static string getrbid() => Get(PrefKeys.RedBlackRoundId);
    public static string getjmid() => Get(PrefKeys.JhandiMundaRoundId);
    public static string getjptid() => Get(PrefKeys.JackpotTeenPattiRoundId);
    public static string getsevenupdownid() => Get(PrefKeys.SevenUpDownRoundId);
    /// <summary>Reads "htid", the key the head and tail table writes.</summary>
    public static string gethntid() => Get(PrefKeys.HeadTailRoundId);
    public static string getcpid() => Get(PrefKeys.ColourPredictionRoundId);

    public static string Getpointplayer() => Get(PrefKeys.Getpointplayer);
    public static string Getpointboot() => Get(PrefKeys.Getpointboot);
    public static string Getpoolplayer() => Get(PrefKeys.Getpoolplayer);
    public static string Getpoolboot() => Get(PrefKeys.Getpoolboot);
    public static string Getpooltableid() => Get(PrefKeys.Getpooltableid);
    public static string Getdealplayer() => Get(PrefKeys.Getdealplayer);
    public static string Getdealboot() => Get(PrefKeys.Getdealboot);
    public static string Getdealid() => Get(PrefKeys.Getdealid);
    public static string Gettpboot() => Get(PrefKeys.Gettpboot);
    /// <summary>
    /// Reads "table_id", a different entry from the pool table's id that Getpooltableid returns.
    /// </summary>
    public static string GetTableID() => Get(PrefKeys.TableId);

    /// <summary>
    /// Reads a stored flag, whereas the Withdraw property of this class is an endpoint address.
    /// </summary>
    public static string GetWithdraw() => Get(PrefKeys.Withdraw);
    public static string GetAddCash() => Get(PrefKeys.AddCash);
}
