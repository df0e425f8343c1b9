/*
 * Loads the real table scene once, then feeds it one fixed JSON state thousands of times, timing
 * the parse and the draw apart. Run owns the host and a temporary preferences folder, and Measure
 * does the rest: configure the world, load the scene, draw once, count the nodes, run the rounds,
 * count again. The state comes from QuickRummyState.SixSeats. The return value is also a check: 0
 * only if the node count and the seat objects came through unchanged, otherwise 1.
 */
using System.Diagnostics;
using System.Globalization;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Json;
using Casino.Engine.Platform;
using Casino.Game.App.Config;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;
using Casino.Game.Rummy.Table;
using Casino.Game.Scenes;

namespace Casino.Benchmarks;

/// <summary>
/// "rummy-redraw": a six-seat point table's state read and drawn into the real table scene on the
/// headless host (seats, badges, turn, open pile), over and over: the time of a read and of a
/// redraw, the bytes allocated, and whether a redraw made any new object.
/// </summary>
internal static class QuickRummyRedraw
{
    private const int Rounds = 15;
    private const int DrawsPerRound = 1_000;

    private static readonly byte[] Picture =
        [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 200, 0, 0, 1, 26];

    public static int Run()
    {
        // Declared outside the try, so the folder is deleted first and the host disposed after it,
        // also when Measure throws.
        using var host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("rummy-redraw");
        try
        {
            return Measure(host, new Casino.Engine.Platform.JsonPreferenceStore(Path.Combine(folder.FullName, "prefs.json")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static int Measure(HeadlessHost host, Casino.Engine.Platform.JsonPreferenceStore prefs)
    {
        var inv = CultureInfo.InvariantCulture;
        // nothing listens there: the table's socket only tries to connect
        var settings = new AppSettings { Backend = new BackendSettings { BaseUrl = "http://127.0.0.1:9/", SocketUrl = "http://127.0.0.1:9", ClientToken = new string('0', 128) } };
        Configuration.Init(host.World, settings, prefs);
        host.World.SetService(new SpriteLibrary(host.Renderer, (group, _) => group == GameArt.Rummy ? Picture : null));
        RummyTableParts? parts = null;
        host.World.Scenes.Register("Rummy_13", scene => parts = RummyTableScenes.Build(scene, RummyVariant.Point));
        // The same id as the third seat and the chaal field of the JSON state; keep the three in
        // step.
        host.Invoke(() => Configuration.Prefs.SetString(PrefKeys.Id, "1003"));
        host.World.Scenes.LoadScene("Rummy_13");
        host.RunUntil(() => parts != null, 5);
        var session = (RummyTableSession)parts!.Hand.Hand.session!;
        var json = QuickRummyState.SixSeats();
        int sink = 0;
        // One draw and two steps come before the count, so objects made by the first draw are not
        // taken for ones made by a redraw.
        host.Invoke(() => session.DrawState(LenientJson.Parse<RuziruvGameData>(json), json));
        host.Step(2);
        int nodesBefore = CountNodes(host.World);
        var seats = parts.profiles.Select(s => s.Root).ToList();

        var read = new double[Rounds];
        var draw = new double[Rounds];
        long allocRead = 0, allocDraw = 0;
        // All rounds run inside one Invoke, so the readings of the per-thread allocation counter
        // come from one thread and this code steps no frame between draws.
        host.Invoke(() =>
        {
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 1) session.DrawState(LenientJson.Parse<RuziruvGameData>(json), json);
            for (int r = 0; r < Rounds; r++)
            {
                // Allocated before the first reading, so the array is not charged to the reads;
                // keeping the parsed states lets the second loop time drawing alone.
                var states = new RuziruvGameData[DrawsPerRound];
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < DrawsPerRound; i++) states[i] = LenientJson.Parse<RuziruvGameData>(json);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < DrawsPerRound; i++) session.DrawState(states[i], json);
                long t2 = Stopwatch.GetTimestamp();
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                // Ticks to microseconds per call: at 10,000,000 ticks a second, 500,000 ticks for
                // 1,000 reads give 50 us.
                read[r] = (t1 - t0) * 1e6 / Stopwatch.Frequency / DrawsPerRound;
                draw[r] = (t2 - t1) * 1e6 / Stopwatch.Frequency / DrawsPerRound;
                allocRead += a1 - a0;
                allocDraw += a2 - a1;
                sink += states[^1].table_users.Count;
            }
        });
        host.Step(2);
        int nodesAfter = CountNodes(host.World);
        // Compares the seat roots in order, which catches a seat swapped for a new node while the
        // total count stays the same.
        bool sameSeats = seats.SequenceEqual(parts.profiles.Select(s => s.Root));
        Array.Sort(read);
        Array.Sort(draw);
        long n = (long)Rounds * DrawsPerRound;
        Console.WriteLine(string.Create(inv,
            $"six-seat point table, state of {json.Length} characters: read median {read[Rounds / 2]:0.0} us (best {read[0]:0.0}), "
            + $"redraw median {draw[Rounds / 2]:0.0} us (best {draw[0]:0.0}); {allocRead / n} bytes a read, {allocDraw / n} bytes a redraw; "
            + $"objects before {nodesBefore}, after {nodesAfter}, same seat objects: {sameSeats} (checksum {sink})"));
        return nodesAfter == nodesBefore && sameSeats ? 0 : 1;
    }

    private static int CountNodes(World world)
    {
        int count = 0;
        void Walk(Node node)
        {
            count++;
            foreach (var child in node.Children) Walk(child);
        }
        foreach (var root in world.Scenes.Current.Roots) Walk(root);
        return count;
    }
}
