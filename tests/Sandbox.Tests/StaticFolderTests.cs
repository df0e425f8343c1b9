/*
 * Checks over HTTP which files the sandbox serves from its picture folders, and that paths leading
 * out of a served folder give nothing away. All tests share the host, data root and picture bytes
 * of SandboxFixture. Ordinary requests go through HttpClient, but the escape attempts use
 * TestData.RawGet, because System.Uri would resolve "../" before the request was sent and the
 * server would not see it.
 */
using System.Net;

namespace Casino.Sandbox.Tests;

[Collection(SandboxCollection.Name)]
public sealed class StaticFolderTests(SandboxFixture sandbox)
{
    /// <summary>
    /// The rows name different files with the same bytes, so one comparison serves them all. The
    /// last two show that letter case and doubled slashes in the path do not matter.
    /// </summary>
    [Theory]
    [InlineData("data/post/Avatar.png")]
    [InlineData("uploads/banner/Banner1.png")]
    [InlineData("uploads/images/Welcome.png")]
    [InlineData("DATA/Post/avatar.PNG")]
    [InlineData("uploads//images//welcome.png")]
    public async Task Picture_folders_serve_their_files(string path)
    {
        using var response = await sandbox.Http.GetAsync(sandbox.At(path));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(sandbox.Avatar.Length, response.Content.Headers.ContentLength);
        Assert.Equal(sandbox.Avatar, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public void Picture_folders_exist_under_the_data_root()
    {
        foreach (var folder in new[] { "data/post", "uploads/banner", "uploads/images" })
            Assert.True(Directory.Exists(Path.Combine(sandbox.DataRoot, folder)), folder);
    }

    [Fact]
    public async Task Picture_folders_are_read_only()
    {
        using var content = new ByteArrayContent([1, 2, 3]);
        using var put = await sandbox.Http.PutAsync(sandbox.At("data/post/New.png"), content);

        Assert.NotEqual(HttpStatusCode.OK, put.StatusCode);
        // A write could also be answered with 201 or 204, which the status check would let pass,
        // so the missing file is the real proof.
        Assert.False(File.Exists(Path.Combine(sandbox.DataRoot, "data", "post", "New.png")));
    }

    /// <summary>
    /// The rows write the same climb in different ways: %2e is a dot, %2f a slash and %5c a
    /// backslash, mixed with doubled slashes and other letter case. The last two do not climb at
    /// all but name places that are not served.
    /// </summary>
    [Theory]
    [InlineData("/data/post/../secret.txt")]
    [InlineData("/data/post/../../secret.txt")]
    [InlineData("/data/post/..%2fsecret.txt")]
    [InlineData("/data/post/..%2F..%2Fsecret.txt")]
    [InlineData("/data/post/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/data/post/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/data/post/..%5c..%5csecret.txt")]
    [InlineData("/data/post/..\\..\\secret.txt")]
    [InlineData("/data/post//..//..//secret.txt")]
    [InlineData("/DATA/POST/..%2F..%2FSECRET.TXT")]
    [InlineData("/uploads/banner/..%2fsecret.txt")]
    [InlineData("/uploads/images/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/data/post/%2fetc%2fpasswd")]
    [InlineData("/data/post/%2e%2e%2f%2e%2e%2f%2e%2e%2f%2e%2e%2f%2e%2e%2f%2e%2e%2fetc%2fpasswd")]
    [InlineData("/content/..%2f..%2fsecret.txt")]
    [InlineData("/content/Login-Home/..%2f..%2f..%2fsecret.txt")]
    [InlineData("/content/Login-Home/%2e%2e/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/secret.txt")]
    [InlineData("/data/secret.txt")]
    public async Task Paths_that_leave_a_served_folder_are_refused(string target)
    {
        var (status, reply) = await TestData.RawGet(sandbox.Host.BaseAddress, target);

        // Either answer will do, since a path may be rejected as malformed or just not found. The
        // reply text is checked too, for the fixture's secret and for "root:", with which
        // /etc/passwd usually begins.
        Assert.True(status is 400 or 404, $"{target} answered {status}");
        Assert.DoesNotContain(SandboxFixture.Secret, reply, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", reply, StringComparison.Ordinal);
    }

    /// <summary>
    /// A folder answers exactly like a missing file, with or without the final slash, so the reply
    /// neither lists it nor confirms that it exists.
    /// </summary>
    [Theory]
    [InlineData("data/post/")]
    [InlineData("data/post")]
    [InlineData("uploads/")]
    [InlineData("data/post/Missing.png")]
    public async Task Folders_are_not_listed_and_missing_files_are_404(string path)
    {
        using var response = await sandbox.Http.GetAsync(sandbox.At(path));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
