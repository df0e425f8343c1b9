/*
 * Checks which files the sandbox host serves under content/, and with what bytes, length and
 * status. ContentHostTests sends requests to one host shared through the sandbox fixture and
 * compares the replies with files in ContentRoot or with bytes the fixture holds.
 * ContentRootOptionTests starts a host for each test, because there the content root setting
 * itself is in question. State set on the shared host, such as ContentFailure, has to be put back
 * before a test ends.
 */
using System.Net;
using System.Text;

namespace Casino.Sandbox.Tests;

[Collection(SandboxCollection.Name)]
public sealed class ContentHostTests(SandboxFixture sandbox)
{
    /// <summary>
    /// A row pairs the path requested with the file whose bytes must come back. It covers an
    /// escaped space, a path in the wrong letter case and doubled slashes, all of which must lead
    /// to the file as it is spelled on disk.
    /// </summary>
    public static TheoryData<string, string> ServedFiles => new()
    {
        { "content/catalog.json", "catalog.json" },
        { "content/Login-Home/manifest.json", "Login-Home/manifest.json" },
        { "content/Login-Home/Sprites/Background.png", "Login-Home/Sprites/Background.png" },
        { "content/Login-Home/Audio/Big%20Click.wav", "Login-Home/Audio/Big Click.wav" },
        { "CONTENT/login-home/sprites/BACKGROUND.png", "Login-Home/Sprites/Background.png" },
        { "content//Login-Home//Sprites//Background.png", "Login-Home/Sprites/Background.png" },
    };

    [Theory]
    [MemberData(nameof(ServedFiles))]
    public async Task Content_files_are_served_whole_with_their_length(string path, string file)
    {
        var expected = await File.ReadAllBytesAsync(Path.Combine(sandbox.ContentRoot, file));
        using var response = await sandbox.Http.GetAsync(new Uri(sandbox.Host.ContentAddress, path));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());

        // HttpClient fills in a length from the bytes it buffered, so look at the header itself.
        var (status, reply) = await TestData.RawGet(sandbox.Host.BaseAddress, "/" + path);
        Assert.Equal(200, status);
        // Everything before the first blank line is the head, split into single header lines so
        // that the length can be matched as a whole line. A chunked reply would carry
        // Transfer-Encoding and no Content-Length, and a client could not show progress from it.
        var headers = reply[..reply.IndexOf("\r\n\r\n", StringComparison.Ordinal)].Split("\r\n");
        Assert.Contains($"Content-Length: {expected.Length}", headers);
        Assert.DoesNotContain(headers, h => h.StartsWith("Transfer-Encoding", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task Served_bytes_match_what_was_built()
    {
        Assert.Equal(sandbox.Background, await sandbox.Http.GetByteArrayAsync(
            new Uri(sandbox.Host.ContentAddress, "content/Login-Home/Sprites/Background.png")));
        Assert.Equal(sandbox.CatalogJson, await sandbox.Http.GetByteArrayAsync(
            new Uri(sandbox.Host.ContentAddress, "content/catalog.json")));
    }

    [Theory]
    [InlineData("content/build-stamp.json")]
    [InlineData("content/Build-Stamp.json/")]
    [InlineData("content/.build.lock")]
    [InlineData("content/.BUILD.LOCK/")]
    [InlineData("content/catalog.json/")]
    [InlineData("content/Login-Home/manifest.json/")]
    [InlineData("content/Login-Home/Sprites/Background.png/")]
    [InlineData("content/login-home/sprites/background.png/")]
    [InlineData("content/Login-Home/Sprites/Stray.png")]
    [InlineData("content/Login-Home/secret.txt")]
    [InlineData("content/Login-Home/Sprites")]
    [InlineData("content/Login-Home/Sprites/")]
    [InlineData("content/Retired/manifest.json")]
    public async Task Only_what_the_catalog_and_manifests_list_is_served(string path)
    {
        // HEAD is tried as well because its reply has no body but could still state a length,
        // which would show that the file exists.
        foreach (var method in new[] { HttpMethod.Get, HttpMethod.Head })
        {
            // BaseAddress ends in a slash, so adding the path as plain text gives a well-formed
            // address.
            using var response = await sandbox.Http.SendAsync(new HttpRequestMessage(method, new Uri(sandbox.Host.BaseAddress.AbsoluteUri + path)));

            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            Assert.True(response.Content.Headers.ContentLength is null or 0, "a length leaks the file's size");
        }
    }

    [Fact]
    public void Listings_that_start_with_a_byte_order_mark_still_list_their_files()
    {
        using var folder = new TempFolder();
        var bom = Encoding.UTF8.GetPreamble();
        // The mark is the three bytes EF BB BF in front of the first brace. A JSON reader handed
        // the raw bytes may refuse them, so the index has to step over them in the catalog and in
        // the manifest.
        folder.Write("catalog.json", [.. bom, .. """{"groups":["Probe"]}"""u8]);
        folder.Write("Probe/manifest.json", [.. bom, .. """{"group":"Probe","files":[{"name":"blob.bin","size":1,"sha256":""}]}"""u8]);
        folder.Write("Probe/blob.bin", [1]);

        // Resolve is asked without the /content prefix and in the wrong case, and must answer with
        // the spelling used in the listings.
        Assert.Equal("Probe/blob.bin", new Casino.Sandbox.Content.ContentIndex(folder.Path).Resolve("/probe/BLOB.bin"));
    }

    [Theory]
    [InlineData("/content/Login-Home/../secret.txt")]
    [InlineData("/content/Login-Home/%2E%2E/secret.txt")]
    [InlineData("/content/Login-Home/..%2Fsecret.txt")]
    public async Task A_manifest_name_cannot_climb_out_of_its_group(string target)
    {
        // The request goes out raw because Uri resolves dot segments before HttpClient sends
        // anything: /content/Login-Home/../secret.txt would leave as /content/secret.txt and the
        // climb would never be tried.
        var (status, reply) = await TestData.RawGet(sandbox.Host.BaseAddress, target);

        // Any refusal will do, whichever layer gives it, as long as the secret text is not in the
        // reply.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain(SandboxFixture.Secret, reply, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers unknown groups and files, folders with and without a closing slash, and a path that
    /// goes on below a real file.
    /// </summary>
    [Theory]
    [InlineData("content/Nothing/manifest.json")]
    [InlineData("content/Login-Home/Sprites/Missing.png")]
    [InlineData("content/Login-Home/")]
    [InlineData("content/Login-Home")]
    [InlineData("content/")]
    [InlineData("content/Login-Home/Sprites/Background.png/extra")]
    public async Task Unknown_content_paths_are_404(string path)
    {
        using var response = await sandbox.Http.GetAsync(new Uri(sandbox.Host.ContentAddress, path));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Failure_hook_answers_its_status_for_content_only_until_cleared()
    {
        var file = new Uri(sandbox.Host.ContentAddress, "content/Login-Home/Sprites/Background.png");
        var catalog = new Uri(sandbox.Host.ContentAddress, "content/catalog.json");
        try
        {
            // The setting acts on the shared host, so the finally block must clear it even after a
            // failed assertion, or later content tests would get this status too.
            sandbox.Host.ContentFailure = 503;
            Assert.Equal(503, sandbox.Host.ContentFailure);
            using (var response = await sandbox.Http.GetAsync(catalog))
                Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            using (var response = await sandbox.Http.GetAsync(file))
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                Assert.Empty(await response.Content.ReadAsByteArrayAsync());
            }
            // The API still has to answer normally while content fails, so the hook must not touch
            // other routes.
            using (var ping = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("api/User/ping"), TestData.Token)))
                Assert.Equal((200, "Success"), await TestData.ReadEnvelope(ping));

            // One status replaces another directly, without a null in between.
            sandbox.Host.ContentFailure = 404;
            using (var response = await sandbox.Http.GetAsync(catalog))
                Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        finally
        {
            sandbox.Host.ContentFailure = null;
        }

        Assert.Null(sandbox.Host.ContentFailure);
        Assert.Equal(sandbox.Background, await sandbox.Http.GetByteArrayAsync(file));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(600)]
    public void Failure_hook_takes_only_http_status_codes(int status)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => sandbox.Host.ContentFailure = status);
        // A refused value must leave the setting as it was, here null, and not half applied.
        Assert.Null(sandbox.Host.ContentFailure);
    }
}

public sealed class ContentRootOptionTests
{
    [Fact]
    public async Task Without_a_content_root_nothing_is_served_under_content()
    {
        // Disposal runs in reverse order of declaration, so the client and the host are gone
        // before the folder they use is deleted.
        using var data = new TempFolder();
        await using var host = await SandboxHost.StartAsync(new SandboxOptions
        {
            ClientToken = TestData.Token, DataRoot = data.Path, ConsoleLogging = false,
        });
        using var http = new HttpClient();

        // Leaving ContentRoot unset is allowed: the host starts and simply has nothing to serve.
        using var response = await http.GetAsync(new Uri(host.ContentAddress, "content/catalog.json"));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_missing_content_root_folder_stops_the_start()
    {
        using var data = new TempFolder();
        // The folder is named but never created, and the error must contain that name so the
        // reader can tell which path is wrong.
        var missing = Path.Combine(data.Path, "not-built");

        var error = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => SandboxHost.StartAsync(new SandboxOptions
        {
            ClientToken = TestData.Token, DataRoot = data.Path, ContentRoot = missing, ConsoleLogging = false,
        }));
        Assert.Contains("not-built", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Content_added_after_start_is_served()
    {
        using var data = new TempFolder();
        var root = Path.Combine(data.Path, "content");
        // The root has to exist before the start, since a missing one stops it, but it may be
        // empty.
        Directory.CreateDirectory(root);
        await using var host = await SandboxHost.StartAsync(new SandboxOptions
        {
            ClientToken = TestData.Token, DataRoot = data.Path, ContentRoot = root, ConsoleLogging = false,
        });
        using var http = new HttpClient();
        var bytes = Encoding.UTF8.GetBytes("""{ "groups": [], "keys": {} }""");
        // The path is relative to the data folder, so the file lands inside root. The host is
        // already running by then, so a listing read once at the start would miss it.
        data.Write("content/catalog.json", bytes);

        Assert.Equal(bytes, await http.GetByteArrayAsync(new Uri(host.ContentAddress, "content/catalog.json")));
    }
}
