using Casino.Game.Net;

namespace Casino.Game.Account;

// The wire names are the backend's own, lower case included.
#pragma warning disable CS8981

/// <summary>Reply of "api/User/welcome_bonus": the schedule, how many days are collected, and whether today's is.</summary>
public sealed class WelcomBonusRoot : ReplyEnvelope
{
    /// <summary>"0" while today's bonus is not collected.</summary>
    public string? today_collected;
    public int collected_days;
    public List<WelcomeBonus> welcome_bonus = [];
}

/// <summary>One day of the welcome-bonus schedule.</summary>
public sealed class WelcomeBonus
{
    public string? id;
    public string? coin;
    public string? game_played;
    public string? added_date;
    public string? updated_date;
}

/// <summary>Reply of "api/User/reffer_level": the referral earnings.</summary>
public sealed class LevelWiseRefer : ReplyEnvelope
{
    public List<Refferearnlog> refferearnlog = [];
}

/// <summary>One referral earning: who registered with the player's code and what it paid.</summary>
public sealed class Refferearnlog
{
    public string? id;
    public string? user_id;
    public string? referred_user_id;
    public string? coin;
    public string? added_date;
    public string? name;
    public string? refer_count;
    public string? level;
}

/// <summary>Reply of "api/User/getTickets".</summary>
public sealed class TicketRootObject : ReplyEnvelope
{
    public List<Ticket> tickets = [];
}

/// <summary>A support ticket; <see cref="status"/> and <see cref="category"/> are codes (<see cref="TicketCodes"/>), <see cref="img"/> a file name in "data/post/".</summary>
public sealed class Ticket
{
    public string? id;
    public string? user_id;
    public string? description;
    public string? img;
    public string? status;
    public string? category;
    public string? reply;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}
