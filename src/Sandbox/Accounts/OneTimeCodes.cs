using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Casino.Sandbox.Accounts;

/// <summary>What a one-time code is for; a code of one kind never passes for the other.</summary>
internal enum CodePurpose
{
    Register,
    Reset,
}

internal enum CodeCheck
{
    Valid,

    /// <summary>The digits are not the code's; the tries left are in the result.</summary>
    Wrong,

    /// <summary>Its time is up.</summary>
    Expired,

    /// <summary>No code with that id for that mobile number and purpose.</summary>
    Unknown,
}

/// <summary>
/// Six-digit one-time codes by id, each for one mobile number and purpose. A code lives
/// <see cref="Lifetime"/>, takes at most <see cref="Tries"/> wrong guesses and is used up by its
/// first right one; a new code for the same number and purpose replaces the old. Held in memory:
/// a restart forgets them, as an SMS gateway's codes would be lost with it.
/// </summary>
internal sealed class OneTimeCodes(TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);
    public const int Tries = 3;
    private const int MaxHeld = 10_000;

    private readonly Lock _gate = new();
    private readonly Dictionary<long, Entry> _codes = [];
    private long _lastId = RandomNumberGenerator.GetInt32(1000, 100_000);

    private sealed class Entry(string mobile, CodePurpose purpose, string code, DateTimeOffset expires)
    {
        public string Mobile { get; } = mobile;
        public CodePurpose Purpose { get; } = purpose;
        public string Code { get; } = code;
        public DateTimeOffset Expires { get; } = expires;
        public int TriesLeft { get; set; } = Tries;
    }

    public (long Id, string Code) Issue(string mobile, CodePurpose purpose)
    {
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
        var now = time.GetUtcNow();
        lock (_gate)
        {
            foreach (var (id, entry) in _codes.ToList())
            {
                if (entry.Expires <= now || (entry.Mobile == mobile && entry.Purpose == purpose))
                    _codes.Remove(id);
            }
            // Many numbers at once: the oldest codes go first (ids grow with time).
            while (_codes.Count >= MaxHeld)
                _codes.Remove(_codes.Keys.Min());
            var newId = ++_lastId;
            _codes[newId] = new Entry(mobile, purpose, code, now + Lifetime);
            return (newId, code);
        }
    }

    /// <summary>Checks a guess; a right one uses the code up.</summary>
    public (CodeCheck Result, int TriesLeft) Check(long id, string mobile, CodePurpose purpose, string guess)
    {
        lock (_gate)
        {
            if (!_codes.TryGetValue(id, out var entry) || entry.Mobile != mobile || entry.Purpose != purpose)
                return (CodeCheck.Unknown, 0);
            if (entry.Expires <= time.GetUtcNow())
            {
                _codes.Remove(id);
                return (CodeCheck.Expired, 0);
            }
            if (CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(guess), Encoding.ASCII.GetBytes(entry.Code)))
            {
                _codes.Remove(id);
                return (CodeCheck.Valid, entry.TriesLeft);
            }
            // The last wrong guess uses the code up: asking again is the only way on.
            if (--entry.TriesLeft == 0)
                _codes.Remove(id);
            return (CodeCheck.Wrong, entry.TriesLeft);
        }
    }

    /// <summary>The live code last issued for the number, for the loopback test hook.</summary>
    public (long Id, string Code, CodePurpose Purpose)? Latest(string mobile)
    {
        var now = time.GetUtcNow();
        lock (_gate)
        {
            var found = _codes.Where(c => c.Value.Mobile == mobile && c.Value.Expires > now)
                .OrderByDescending(c => c.Key).Select(c => (c.Key, c.Value.Code, c.Value.Purpose)).FirstOrDefault();
            return found.Code is null ? null : found;
        }
    }
}
