using Casino.Sandbox.Files;

namespace Casino.Sandbox.Accounts;

/// <summary>One notice of the board: its text, its picture in "uploads/images" (may be empty) and its date as sent.</summary>
internal sealed record Notice(string Message, string Image, string AddedDate);

/// <summary>
/// The notices "api/User/getNotifications" lists, newest first, the same for every player. It
/// starts with a few notices with pictures; a loopback test hook replaces them, dates included
/// as given (a date is only text to the board), so a client can be shown any row.
/// </summary>
internal sealed class NotificationBoard
{
    public const int MaxNotices = 200;
    public const int MaxMessageLength = 500;
    public const int MaxDateLength = 32;

    private readonly Lock _gate = new();
    private IReadOnlyList<Notice> _notices =
    [
        new("Welcome to the tables! Your opening balance is ready to play.", SandboxPictures.Notices[0], "2024-03-05 00:07:09"),
        new("Weekend bonus: every deposit on Saturday and Sunday earns 10% extra.", SandboxPictures.Notices[1], "2024-03-02 12:00:00"),
        new("New game: Red & Black is open now. Pick a colour and win.", SandboxPictures.Notices[2], "2024-02-28 18:45:30"),
        new("Invite a friend with your referral code and both of you get a reward.", "", "2024-02-20 09:15:00"),
    ];

    public IReadOnlyList<Notice> Snapshot()
    {
        lock (_gate)
            return _notices;
    }

    /// <summary>
    /// Replaces every notice, or none: false for too many notices, a message or date too long or
    /// holding control characters, or a picture name that is not a plain file name.
    /// </summary>
    public bool TrySet(IReadOnlyList<Notice> notices)
    {
        if (notices.Count > MaxNotices || notices.Any(n => !Valid(n)))
            return false;
        lock (_gate)
            _notices = [.. notices];
        return true;
    }

    private static bool Valid(Notice n) =>
        n.Message.Length <= MaxMessageLength && !n.Message.Any(char.IsControl)
        && n.AddedDate.Length <= MaxDateLength && !n.AddedDate.Any(char.IsControl)
        && n.Image.Length <= 64 && n.Image.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && !n.Image.StartsWith('.');
}
