using Casino.Sandbox.SocketIo;

namespace Casino.Sandbox.CardTables;

/// <summary>One chair of a card table: empty, a signed-in player, or a bot.</summary>
public sealed class CardSeat
{
    internal CardSeat(int index) => Index = index;

    /// <summary>The chair number, from 0.</summary>
    public int Index { get; }

    /// <summary>The seated user's id; 0 for an empty chair.</summary>
    public long UserId { get; private set; }

    public bool IsBot { get; private set; }

    public string Name { get; private set; } = "";

    public string ProfilePic { get; private set; } = "";

    /// <summary>The player's own phone number; only ever sent back to that player.</summary>
    public string Mobile { get; private set; } = "";

    /// <summary>The player's socket on the table's namespace while connected; null for a bot.</summary>
    public SocketClient? Client { get; internal set; }

    /// <summary>The player asked to leave during a game; the chair is freed when the round ends.</summary>
    public bool Leaving { get; internal set; }

    /// <summary>Table seconds the chair is still kept for a player whose link dropped; 0 while he is connected.</summary>
    public int AwayLeft { get; internal set; }

    public bool IsEmpty => UserId == 0;

    public bool IsHuman => !IsEmpty && !IsBot;

    internal void Sit(long userId, bool bot, string name, string profilePic, string mobile)
    {
        UserId = userId;
        IsBot = bot;
        Name = name;
        ProfilePic = profilePic;
        Mobile = mobile;
        Leaving = false;
        AwayLeft = 0;
    }

    internal void Clear()
    {
        UserId = 0;
        IsBot = false;
        Name = "";
        ProfilePic = "";
        Mobile = "";
        Client = null;
        Leaving = false;
        AwayLeft = 0;
    }
}
