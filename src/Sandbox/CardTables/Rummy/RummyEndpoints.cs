/*
 * Registers two POST routes for each rummy variant, one for the state of a table and one for the
 * list of table kinds. Both handlers read the form, let SessionGuard refuse it, and only then take
 * the user id and look for his table; that order matters, because the id is unwrapped without a
 * check of its own. The status route passes on what the table's State builds for that user. The
 * list route turns RummyMaster.Catalog entries into rows, or describes the seat through Seated.
 * Tables and accounts live in the objects given to Map, which the handlers capture.
 */
using System.Globalization;
using Casino.Sandbox.Api;
using Casino.Sandbox.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.CardTables.Rummy;

/// <summary>
/// The rummy tables over HTTP. The status addresses (fields user_id, table_id, game_id, token)
/// answer the table state as the player may see it, or 403 when he does not sit at that table.
/// The list addresses (user_id, token, and no_of_players for point and pool) answer the table
/// kinds, or 205 with the player's seat when he already sits at a table of that kind.
/// </summary>
internal static class RummyEndpoints
{
    /// <summary>
    /// One instance answers every such refusal, so it must not be changed for a single request.
    /// </summary>
    public static ApiReply NotSeated { get; } = new() { Code = 403, Message = "You are not on this table" };

    public static void Map(WebApplication app, RummyTables tables, SandboxStore store)
    {
        // Each pass has its own variant, so the handlers capture the right one. The paths must
        // differ between variants, as ASP.NET Core fails a request that matches two equal POST
        // routes.
        foreach (var variant in RummyVariant.All)
        {
            app.MapPost(variant.StatusPath, async (HttpRequest request) =>
            {
                var form = await ApiForm.ReadAsync(request);
                if (SessionGuard.Check(store, form) is { } refused)
                    return ApiReply.Send(refused);
                // Cannot be null here: the guard has already refused a form without a readable
                // user_id.
                var userId = form.UserId()!.Value;
                // A missing or empty table_id falls back to the table of this variant where the
                // user sits.
                var table = form["table_id"] is { Length: > 0 } tableId ? tables.Find(tableId) : tables.TableOf(variant, userId);
                // Find knows neither the variant nor the user, so both are checked here: a pool
                // table's id sent to the point address gets the same 403 as an unknown id.
                if (table is null || table.Master.Variant != variant || !table.IsSeated(userId))
                    return ApiReply.Send(NotSeated);
                return ApiReply.Send(table.State(userId));
            });

            app.MapPost(variant.ListPath, async (HttpRequest request) =>
            {
                var form = await ApiForm.ReadAsync(request);
                if (SessionGuard.Check(store, form) is { } refused)
                    return ApiReply.Send(refused);
                var userId = form.UserId()!.Value;
                // Comes before no_of_players is read, so a seated player gets his seat whatever
                // size he asks for.
                if (tables.TableOf(variant, userId) is { } sitting)
                    return ApiReply.Send(Seated(sitting, userId, store));
                // Only plain digits count: "6" gives 6, while a missing value, "+6", " 6" or a
                // number too big for an int gives 2. A number that no master has is kept and
                // yields an empty list.
                var players = int.TryParse(form["no_of_players"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 2;
                // The last arm takes every scoring but point and pool, and lists all sizes,
                // ignoring players. A pool's winning_amount is the whole pot: a boot of 10 with 6
                // players shows 60.
                return variant.Scoring switch
                {
                    RummyScoring.Point => ApiReply.Send(new RummyPointListReply
                    {
                        Code = 200,
                        Message = "Success",
                        table_data = [.. Masters(variant, players).Select(m => new RummyPointMasterRow
                        {
                            id = m.IdText,
                            point_value = Money(m.PointValue),
                            boot_value = Money(m.BootValue),
                            online_members = Text(tables.Online(m)),
                            no_of_players = Text(m.Players),
                        })],
                    }),
                    RummyScoring.Pool => ApiReply.Send(new RummyPoolListReply
                    {
                        Code = 200,
                        Message = "Success",
                        table_data = [.. Masters(variant, players).Select(m => new RummyPoolMasterRow
                        {
                            id = m.IdText,
                            boot_value = Money(m.BootValue),
                            pool_point = Text(m.PoolPoint),
                            winning_amount = Money(m.BootValue * m.Players),
                            name = "Pool " + Text(m.PoolPoint),
                            max_player = Text(m.Players),
                            online_members = Text(tables.Online(m)),
                            no_of_players = Text(m.Players),
                        })],
                    }),
                    _ => ApiReply.Send(new RummyDealListReply
                    {
                        Code = 200,
                        Message = "Success",
                        table_data = [.. RummyMaster.Catalog.Where(m => m.Variant == variant).Select(m => new RummyDealMasterRow
                        {
                            id = m.IdText,
                            boot_value = Money(m.BootValue),
                            online_members = Text(tables.Online(m)),
                            no_of_players = Text(m.Players),
                        })],
                    }),
                };
            });
        }
    }

    private static IEnumerable<RummyMaster> Masters(RummyVariant variant, int players)
        => RummyMaster.Catalog.Where(m => m.Variant == variant && m.Players == players);

    private static RummySeatedReply Seated(RummyTable table, long userId, SandboxStore store)
    {
        // May be null; the name, mobile and picture then go out as empty text.
        var account = store.FindAccount(userId);
        var master = table.Master;
        return new RummySeatedReply
        {
            Code = 205,
            Message = "You are already on a table",
            no_of_players = Text(master.Players),
            table_data =
            [
                new RummySeatedRow
                {
                    // The id names the kind of table, as in the lists; table_id names the running
                    // table, which the status address looks up. Here online_members counts the
                    // taken chairs of this one table, bots included.
                    id = master.IdText,
                    table_id = table.Id,
                    user_id = Text(userId),
                    name = account?.Name ?? "",
                    mobile = account?.Mobile ?? "",
                    profile_pic = account?.ProfilePic ?? "",
                    wallet = Money(store.GetBalance(userId).Total),
                    user_type = "0",
                    no_of_players = Text(master.Players),
                    boot_value = Money(master.BootValue),
                    point_value = Money(master.PointValue),
                    online_members = Text(table.Occupied),
                },
            ],
        };
    }

    private static string Money(decimal amount) => WalletBalance.Format(amount);

    /// <summary>
    /// Takes ids and counts alike, since an int widens to long; the invariant culture keeps the
    /// server's locale out of the reply.
    /// </summary>
    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
