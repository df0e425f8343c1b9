using System.Globalization;

namespace Casino.Sandbox.CardTables.Rummy;

/// <summary>How a rummy table ends its rounds and moves money.</summary>
internal enum RummyScoring
{
    /// <summary>Every round is settled on its own: the losers pay their points at the point value to the winner.</summary>
    Point,

    /// <summary>Entry fees make a pot; points add up and a player past the pool's limit is out; the last one in takes the pot.</summary>
    Pool,

    /// <summary>Entry fees make a pot; after a fixed number of deals the lowest total takes it.</summary>
    Deal,
}

/// <summary>One kind of rummy table: its namespace, its addresses and its rules.</summary>
internal sealed record RummyVariant(string Key, string Namespace, string StatusPath, string ListPath, string Title, RummyScoring Scoring)
{
    /// <summary>Points above which a pool player is out of the match.</summary>
    public const int PoolLimit = 100;

    /// <summary>Deals of one deal-rummy match.</summary>
    public const int DealsPerMatch = 2;

    public static readonly RummyVariant Point = new("point", "/rummy", "/api/rummy/status", "/api/rummy/get_table_master", "Point Rummy", RummyScoring.Point);
    public static readonly RummyVariant Pool = new("pool", "/rummy_pool", "/api/RummyPool/status", "/api/RummyPool/get_table_master", "Pool Rummy", RummyScoring.Pool);
    public static readonly RummyVariant Deal = new("deal", "/rummy_deal", "/api/RummyDeal/status", "/api/RummyDeal/get_table_master", "Deal Rummy", RummyScoring.Deal);

    public static readonly IReadOnlyList<RummyVariant> All = [Point, Pool, Deal];

    public static RummyVariant? Find(string? key) => All.FirstOrDefault(v => string.Equals(v.Key, key, StringComparison.OrdinalIgnoreCase));
}

/// <summary>A kind of table players choose from a list: its stakes and chairs. Running tables are made from it.</summary>
internal sealed record RummyMaster(long Id, RummyVariant Variant, int Players, decimal BootValue, decimal PointValue, int PoolPoint)
{
    public string IdText => Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The masters the sandbox offers. Point tables' boot value covers a full loss (80 points).</summary>
    public static IReadOnlyList<RummyMaster> Catalog { get; } = Build();

    private static List<RummyMaster> Build()
    {
        var masters = new List<RummyMaster>();
        long id = 1;
        foreach (var players in new[] { 2, 6 })
        {
            // The practice table has no stake; the point list leaves it out, practice rummy opens it.
            foreach (var pointValue in new[] { 0m, 0.10m, 0.25m, 0.50m, 1.00m })
                masters.Add(new RummyMaster(id++, RummyVariant.Point, players, pointValue * 80m, pointValue, 0));
        }
        id = 101;
        foreach (var players in new[] { 2, 6 })
        {
            foreach (var boot in new[] { 10m, 25m, 50m, 100m })
                masters.Add(new RummyMaster(id++, RummyVariant.Pool, players, boot, 0m, 101));
        }
        id = 201;
        foreach (var boot in new[] { 10m, 25m, 50m, 100m })
            masters.Add(new RummyMaster(id++, RummyVariant.Deal, 2, boot, 0m, 0));
        return masters;
    }
}
