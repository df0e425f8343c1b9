/*
 * Builds one JSON state as text and parses it over and over, timing the parse alone. Run warms up,
 * then times fixed batches through Reads and prints the median, best and worst time per read with
 * the bytes allocated. SixSeats is also the input of the redraw benchmark, so a change to it
 * reaches both.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Casino.Engine.Json;
using Casino.Game.Rummy.Table;

namespace Casino.Benchmarks;

/// <summary>
/// "rummy-state": the cost of reading one six-seat rummy table state (the status reply a
/// "trigger" fetches) into its record, after a wall-clock warm-up; allocation per read is counted
/// on this thread over the timed reads.
/// </summary>
internal static class QuickRummyState
{
    /// <summary>
    /// An odd count gives the sorted times a true middle: index 15 / 2 = 7 has seven on each side.
    /// </summary>
    private const int Rounds = 15;
    private const int ReadsPerRound = 2_000;

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        var json = SixSeats();
        int sink = 0;
        // The clock is checked once per batch of 200, so the warm-up runs slightly over a second.
        // The number of batches varies, and the printed checksum varies with it.
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < 1) sink += Reads(json, 200);

        var perRead = new double[Rounds];
        // Taken after the warm-up and after perRead is created, so neither counts towards the
        // bytes per read.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < Rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            sink += Reads(json, ReadsPerRound);
            perRead[r] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / ReadsPerRound;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(perRead);
        Console.WriteLine(string.Create(inv,
            $"six-seat rummy state ({json.Length} characters) read: "
            + $"median {perRead[Rounds / 2]:0.0} us, best {perRead[0]:0.0} us, worst {perRead[^1]:0.0} us a read; "
            + $"{allocated / ((long)Rounds * ReadsPerRound)} bytes allocated a read (checksum {sink})"));
        return 0;
    }

    /// <summary>
    /// Summing the seat counts puts each parsed result to use, so no read is dead work; with six
    /// seats, 200 reads return 1,200.
    /// </summary>
    private static int Reads(string json, int reads)
    {
        int sink = 0;
        for (int i = 0; i < reads; i++)
            sink += LenientJson.Parse<RuziruvGameData>(json).table_users.Count;
        return sink;
    }

    /// <summary>A state in the middle of a six-player game: every chair taken, a long game log, the open pile.</summary>
    internal static string SixSeats()
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder("{\"code\":200,\"message\":\"Success\",\"table_users\":[");
        // The comma goes before each item but the first. Seats get user ids 1001 to 1006, which
        // the log, the game users and chaal refer to again.
        for (int i = 1; i <= 6; i++)
            b.Append(inv, $"{(i > 1 ? "," : "")}{{\"id\":\"{i}\",\"table_id\":\"12\",\"user_id\":\"{1000 + i}\",\"seat_position\":\"{i}\",\"added_date\":\"2026-12-27 10:00:00\",\"updated_date\":\"2026-12-27 10:00:00\",\"isDeleted\":\"0\",\"name\":\"Player {i}\",\"mobile\":\"\",\"total_points\":\"0\",\"profile_pic\":\"avatar_{i}.png\",\"wallet\":\"{5000 + i * 10}.00\",\"user_type\":\"1\",\"no_of_players\":\"6\"}}");
        b.Append("],\"table_detail\":{\"id\":\"12\",\"boot_value\":\"40.00\",\"no_of_players\":\"6\",\"maximum_blind\":\"0\",\"chaal_limit\":\"0\",\"pot_limit\":\"0\",\"private_value\":\"0\",\"code\":\"\",\"added_date\":\"\",\"updated_date\":\"\",\"isDeleted\":\"0\"},");
        b.Append("\"active_game_id\":\"345\",\"game_status\":1,\"table_amount\":\"40.00\",\"points\":[],\"game_log\":[");
        // The user id cycles through the six players: entry 1 is 1002, entry 6 is 1001. The card
        // number runs from 2 to 10: entry 8 gives RP_10, entry 9 RP_2.
        for (int i = 1; i <= 40; i++)
            b.Append(inv, $"{(i > 1 ? "," : "")}{{\"id\":\"{i}\",\"game_id\":\"345\",\"user_id\":\"{1000 + i % 6 + 1}\",\"action\":\"discard\",\"json\":\"RP_{i % 9 + 2}\",\"seen\":\"0\",\"amount\":\"0.00\",\"points\":\"0\",\"timeout\":\"0\",\"added_date\":\"2026-12-27 10:00:00\"}}");
        b.Append("],\"all_users\":[],\"declare\":false,\"declare_user_id\":\"\",\"game_users\":[");
        for (int i = 1; i <= 6; i++)
            b.Append(inv, $"{(i > 1 ? "," : "")}{{\"user_id\":\"{1000 + i}\",\"packed\":\"0\",\"name\":\"Player {i}\",\"win\":\"0.00\",\"result\":\"\",\"score\":\"0\",\"total\":\"0\",\"cards\":[]}}");
        b.Append("],\"chaal\":\"1003\",\"game_amount\":\"40.00\",\"last_card\":{\"id\":\"40\",\"game_id\":\"345\",\"user_id\":\"1002\",\"card\":\"\",\"packed\":\"0\",\"is_drop_card\":\"0\",\"added_date\":\"\",\"updated_date\":\"\",\"isDeleted\":\"1\"},");
        b.Append("\"discarded_card\":[],\"cut_point\":0,\"round\":1,\"drop_card\":[{\"card\":\"RP_7\"},{\"card\":\"BL_2\"},{\"card\":\"RS_K\"}],\"joker\":\"BP_4\",\"game_users_cards\":[],\"winner_user_id\":\"\"}");
        return b.ToString();
    }
}
