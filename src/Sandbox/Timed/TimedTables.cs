using Casino.Sandbox.SocketIo;
using Casino.Sandbox.Store;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.Timed;

/// <summary>Every timed table of the sandbox, each on its own namespace, running from start to stop.</summary>
internal sealed class TimedTables : IAsyncDisposable
{
    private readonly Dictionary<string, TimedTable> _tables = new(StringComparer.OrdinalIgnoreCase);

    public TimedTables(TimedOptions options, SandboxStore store, SocketServer sockets, ILoggerFactory logs)
    {
        var log = logs.CreateLogger<TimedTables>();
        var seed = options.Seed ?? Random.Shared.Next();
        for (var i = 0; i < Catalog.Count; i++)
        {
            var game = Catalog[i];
            // Each table its own sequence, the same for the same seed.
            _tables[game.Name] = new TimedTable(game, options, unchecked(seed + i * 7919), store, sockets, log);
        }
    }

    /// <summary>The timed tables the sandbox runs.</summary>
    public static IReadOnlyList<TimedGame> Catalog { get; } = [RedBlackRules.Game, BaccaratRules.Game, JackpotRules.Game, JhandiMundaRules.Game, AndarBaharRules.Game, AndarBaharPlusRules.Game, SevenUpDownRules.Game, ColorPredictionRules.Game, DragonTigerRules.Game, HeadTailRules.Game];

    public IEnumerable<TimedTable> All => _tables.Values;

    /// <summary>The table of that name, with or without its namespace's slash ("red_black", "/red_black").</summary>
    public TimedTable? Find(string? name)
        => name is { Length: > 0 } && _tables.TryGetValue(name.TrimStart('/'), out var table) ? table : null;

    public void Start()
    {
        foreach (var table in _tables.Values)
            table.Start();
    }

    public async Task StopAsync()
    {
        foreach (var table in _tables.Values)
            await table.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var table in _tables.Values)
            await table.DisposeAsync();
    }
}
