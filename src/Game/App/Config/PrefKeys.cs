/*
 * Names the entries of the preference store, so that code writing a value and code reading it meet
 * on the same string. The getters of Configuration pass these constants to the store, and
 * RefreshWallet reads Id and Token and writes Wallet. Renaming a constant leaves saved data alone,
 * but changing its text makes values already saved under the old key read as absent. The constants
 * are compiled into the code that uses them, so a changed text needs every dependent assembly
 * rebuilt.
 */
namespace Casino.Game.App.Config;

/// <summary>The keys of the preference store, spelled exactly as stored (case-sensitive).</summary>
public static class PrefKeys
{
    // Session, profile and wallet
    public const string Id = "id";
    public const string Token = "token";
    public const string Name = "name";
    public const string Mobile = "mobile";
    public const string Email = "email";
    /// <summary>
    /// A separate entry from Email: writing one leaves the other unchanged.
    /// </summary>
    public const string MyEmail = "MyEmail";
    public const string ProfilePic = "profile_pic";
    public const string AdharPic = "adhar_pic";
    public const string PanPic = "pan_pic";
    public const string PassbookPic = "passbook_pic";
    /// <summary>
    /// The balance as text, not a number; RefreshWallet trims it, stores it and saves the store at
    /// once.
    /// </summary>
    public const string Wallet = "wallet";
    public const string Winning = "winning";
    public const string Bonus = "bonus";
    public const string Unutilized = "unutilized";
    public const string GetDollar = "getdollar";
    public const string ReferralCode = "referral_code";
    public const string ReferralLink = "referral_link";
    public const string ShareText = "share_text";
    public const string ReffralId = "Reffral-ID";
    public const string FCMToken = "FCMToken";

    // Settings: "on" or empty
    public const string Music = "music";
    public const string Sound = "sound";
    /// <summary>
    /// A value, not a key: it is what Music and Sound hold when switched on.
    /// </summary>
    public const string On = "on";

    // Last round seen per timed table
    public const string AndarBaharRoundId = "abid";
    public const string BaccaratRoundId = "bacid";
    public const string RedBlackRoundId = "rbid";
    public const string JhandiMundaRoundId = "jmid";
    public const string JackpotTeenPattiRoundId = "jptid";
    public const string SevenUpDownRoundId = "sevenupdownid";
    public const string HeadTailRoundId = "htid";
    /// <summary>
    /// Differs from the head and tail key "htid" only in its first letters, so a mix-up would read
    /// another table's round.
    /// </summary>
    public const string DragonTigerRoundId = "dntid";
    public const string ColourPredictionRoundId = "cpid";
    public const string CarRouletteRoundId = "CarRouletteid";
    public const string AnimalRouletteRoundId = "Animalrouletteid";

    // Table choices
    public const string Getpointplayer = "Getpointplayer";
    /// <summary>
    /// The key texts in this group mostly match the Configuration getters of the same name, but the
    /// constant is the key and the getter returns the stored value.
    /// </summary>
    public const string Getpointboot = "Getpointboot";
    public const string Getpoolplayer = "Getpoolplayer";
    public const string Getpoolboot = "Getpoolboot";
    public const string Getpooltableid = "Getpooltableid";
    public const string Getdealplayer = "Getdealplayer";
    public const string Getdealboot = "Getdealboot";
    public const string Getdealid = "Getdealid";
    public const string Gettpboot = "Gettpboot";
    public const string PokerDataTablePerClick = "PokerDataTablePerClick";
    /// <summary>
    /// Stored as "table_id", apart from the pool and deal ids above.
    /// </summary>
    public const string TableId = "table_id";
    public const string Create = "create";
    public const string Join = "join";

    // Flags of the portrait colour-prediction screen
    public const string Withdraw = "withdraw";
    /// <summary>
    /// The key of a stored flag; Configuration.addcash, spelled like its text, is a payment
    /// address.
    /// </summary>
    public const string AddCash = "addcash";
}
