using Casino.Sandbox.Accounts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>
/// What the session keeper and the home screen fetch: the profile (fields id and token), the
/// app settings with banners and avatars (user_id, token), the game switchboard (id, token) and
/// the bot feed (no session). A session that is not current answers 411 like the wallet does.
/// </summary>
internal static class LobbyEndpoints
{
    public const string ProfilePath = "/api/User/profile";
    public const string SettingPath = "/api/user/setting";
    public const string GameOnOffPath = "/api/user/game_on_off";
    public const string BotsPath = "/api/User/randomBoatUsers";

    public static void Map(WebApplication app, SandboxAccounts accounts)
    {
        var store = accounts.Store;

        app.MapPost(ProfilePath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form, "id") is { } refused)
                return ApiReply.Send(refused);
            if (store.FindAccount(form.UserId("id")!.Value) is not { } account)
                return ApiReply.Send(SessionGuard.UserNotFound);
            return ApiReply.Send(AccountView.Profile(store, account, form["token"]!, AccountEndpoints.Root(request)));
        });

        app.MapPost(SettingPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            return ApiReply.Send(AccountView.Setting(AccountEndpoints.Root(request)));
        });

        app.MapPost(GameOnOffPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form, "id") is { } refused)
                return ApiReply.Send(refused);
            return ApiReply.Send(new GameOnOffReply { Code = 200, Message = "Success", game_setting = accounts.Switchboard.Snapshot() });
        });

        app.MapPost(BotsPath, () => ApiReply.Send(new BotUsersReply { Code = 200, Message = "Success", List = AccountView.Bots() }));
    }
}
