/*
 * Tests the notice list that players read and the hook that replaces it. The list is held by the
 * host shared through the fixture, not per user: rows posted to the hook are then read back by
 * guests made afterwards. Each read signs in a new guest, checks the shape of the reply and
 * returns the rows, so the tests compare rows before and after a hook call. Refused forms are
 * followed by another read to show that the earlier rows are still there.
 */
using System.Net;
using System.Text.Json;
using Casino.Sandbox.Api;

namespace Casino.Sandbox.Tests.Accounts;

/// <summary>The notice list, its pictures, and the hook that replaces it with any rows, or with nothing when a row is unsafe.</summary>
public sealed class NotificationTests(AccountFixture sandbox) : IClassFixture<AccountFixture>
{
    private async Task<List<JsonElement>> ListAsync()
    {
        var guest = await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", Guid.NewGuid().ToString("D")));
        var reply = await sandbox.PostAsync(NotificationEndpoints.ListPath, ("user_id", guest.Text("user_id")), ("token", guest.Text("token")));
        Assert.Equal((200, "Success"), reply.Envelope());
        Assert.Equal(["code", "message", "notification"], reply.EnumerateObject().Select(p => p.Name));
        return [.. reply.GetProperty("notification").EnumerateArray()];
    }

    /// <summary>
    /// Elements typed as object are serialized by their runtime type, so anonymous objects keep
    /// their fields, and a test can leave out or distort whichever it likes.
    /// </summary>
    private static string Rows(params object[] rows) => JsonSerializer.Serialize(rows);

    [Fact]
    public async Task The_list_carries_every_field_numbered_from_one_and_its_pictures_are_served_from_the_images_folder()
    {
        var rows = await ListAsync();

        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.Equal(["id", "msg", "image", "url", "added_date", "updated_date", "isDeleted"], r.EnumerateObject().Select(p => p.Name)));
        // Ids are strings counting up in list order: "1", "2", "3" and so on.
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r.Text("id")));
        Assert.All(rows, r => Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", r.Text("added_date")));
        // An empty image means a notice without a picture. The check that some remain keeps the
        // loop below from passing without a single request.
        var pictures = rows.Select(r => r.Text("image")).Where(i => i.Length > 0).ToList();
        Assert.NotEmpty(pictures);
        foreach (var picture in pictures)
        {
            using var response = await sandbox.Http.GetAsync(sandbox.At("uploads/images/" + picture));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        }
    }

    [Fact]
    public async Task The_hook_replaces_the_rows_as_given_and_refuses_a_form_with_an_unsafe_row_changing_nothing()
    {
        // The second row has no picture and a date that is no date; both come back unchanged, so
        // the hook stores the date as text without parsing it.
        var set = await sandbox.PostAsync(NotificationEndpoints.HookPath, ("rows", Rows(
            new { msg = "First", image = "notice_1.png", added_date = "2024-03-05 00:07:09" },
            new { msg = "Second", image = "", added_date = "last Tuesday" })));
        Assert.Equal(200, set.GetProperty("code").GetInt32());
        var rows = await ListAsync();
        Assert.Equal([("First", "notice_1.png", "2024-03-05 00:07:09"), ("Second", "", "last Tuesday")],
            rows.Select(r => (r.Text("msg"), r.Text("image"), r.Text("added_date"))));

        // In turn: a name that climbs out of the folder, a name starting with a dot, a line break
        // in the message, a message of 501 characters, text that isn't JSON, and an array whose
        // only row is null.
        foreach (var bad in new[]
        {
            Rows(new { msg = "x", image = "../../secret.png", added_date = "" }),
            Rows(new { msg = "x", image = ".hidden", added_date = "" }),
            Rows(new { msg = "line\nbreak", image = "", added_date = "" }),
            Rows(new { msg = new string('m', 501), image = "", added_date = "" }),
            "not json",
            "[null]",
        })
        {
            var refused = await sandbox.PostAsync(NotificationEndpoints.HookPath, ("rows", bad));
            Assert.Equal(400, refused.GetProperty("code").GetInt32());
        }
        Assert.Equal(["First", "Second"], (await ListAsync()).Select(r => r.Text("msg")));

        // An empty array is a valid form and clears the list, unlike the array holding null above.
        Assert.Equal(200, (await sandbox.PostAsync(NotificationEndpoints.HookPath, ("rows", "[]"))).GetProperty("code").GetInt32());
        Assert.Empty(await ListAsync());
    }
}
