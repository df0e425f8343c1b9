/*
 * Sends malformed, oversized or wrongly typed bodies to a running sandbox and checks the refusal,
 * along with a few empty bodies that must still be accepted. The unreadable bodies come from a
 * named table and go out as hand-written HTTP, so that their framing can be wrong too. The refusal
 * tests count the user rows before and after, which shows that no user was created on the way. One
 * host serves the whole class, so counts are compared with each other and not with zero.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Casino.Sandbox.Tests.Store;

namespace Casino.Sandbox.Tests;

/// <summary>Bodies that cannot be read are refused with the envelope before any handler runs.</summary>
public sealed class RequestBodyTests(HookedSandboxFixture sandbox) : IClassFixture<HookedSandboxFixture>
{
    private const string Form = "application/x-www-form-urlencoded";
    private const string Json = "application/json";
    /// <summary>
    /// The boundary has to match the --XX delimiters written out in the multipart bodies below.
    /// </summary>
    private const string Multipart = "multipart/form-data; boundary=XX";

    /// <summary>A body: its type, how it is framed, and its bytes (written in pieces, so 100 MB costs no memory).</summary>
    private sealed record BadBody(string Type, Framing Framing, Func<IEnumerable<byte[]>> Pieces, int Expected);

    /// <summary>
    /// Length declares the exact byte count, and Chunked wraps each piece in a chunk as it is sent.
    /// Raw announces chunked encoding but sends the pieces untouched, so the body brings its own
    /// chunk lines, broken ones included.
    /// </summary>
    private enum Framing { Length, Chunked, Raw }

    /// <summary>
    /// Yields one shared 1 MiB block again and again, then a slice for the remainder. A filler of
    /// 2,000,000 gives a full block of 1,048,576 bytes and a slice of 951,424, after which left
    /// falls below zero and the loop ends.
    /// </summary>
    private static IEnumerable<byte[]> Padded(string before, long filler, string after)
    {
        yield return Encoding.UTF8.GetBytes(before);
        var block = Enumerable.Repeat((byte)'a', 1 << 20).ToArray();
        for (var left = filler; left > 0; left -= block.Length)
            yield return left >= block.Length ? block : block[..(int)left];
        yield return Encoding.UTF8.GetBytes(after);
    }

    private static IEnumerable<byte[]> Bytes(params byte[] bytes) => [bytes];

    private static IEnumerable<byte[]> Text(string text) => [Encoding.UTF8.GetBytes(text)];

    /// <summary>
    /// Pieces is a function because a body with a declared length is enumerated twice, once to
    /// count its bytes and once to send them. Bodies that are too large or have too many fields
    /// expect 413, malformed ones 400.
    /// </summary>
    private static readonly Dictionary<string, BadBody> Bodies = new()
    {
        ["form of 100 MB"] = new(Form, Framing.Length, () => Padded("name=", 100_000_000, ""), 413),
        ["form of 100 MB in chunks"] = new(Form, Framing.Chunked, () => Padded("name=", 100_000_000, ""), 413),
        ["JSON of 100 MB"] = new(Json, Framing.Length, () => Padded("{\"name\":\"", 100_000_000, "\"}"), 413),
        ["JSON of 100 MB in chunks"] = new(Json, Framing.Chunked, () => Padded("{\"name\":\"", 100_000_000, "\"}"), 413),
        ["JSON of 2 MB"] = new(Json, Framing.Length, () => Padded("{\"name\":\"", 2_000_000, "\"}"), 413),
        ["form value of 5 MB"] = new(Form, Framing.Length, () => Padded("name=", 5_000_000, ""), 413),
        ["form of 5000 fields"] = new(Form, Framing.Length, () => Text(string.Join('&', Enumerable.Range(0, 5000).Select(i => $"f{i}=1"))), 413),
        ["broken chunk size"] = new(Form, Framing.Raw, () => Text("zz\r\nname=x\r\n0\r\n\r\n"), 400),
        ["multipart cut short"] = new(Multipart, Framing.Length, () => Text("--XX\r\nContent-Disposition: form-data; name=\"name\"\r\n\r\nabc"), 400),
        ["multipart without a boundary"] = new("multipart/form-data", Framing.Length, () => Text("name=abc"), 400),
        ["multipart part without a name"] = new(Multipart, Framing.Length, () => Text("--XX\r\nContent-Type: text/plain\r\n\r\nabc\r\n--XX--\r\n"), 400),
        ["JSON that is not UTF-8"] = new(Json, Framing.Length, () => Bytes([.. "{\"name\":\""u8, 0xFF, 0xFE, .. "\"}"u8]), 400),
        ["JSON with a lone surrogate in a value"] = new(Json, Framing.Length, () => Text("{\"name\":\"\\ud800\"}"), 400),
        ["JSON with a lone surrogate in a name"] = new(Json, Framing.Length, () => Text("{\"\\udc00\":\"x\"}"), 400),
        ["JSON cut short"] = new(Json, Framing.Length, () => Text("{\"name\":\"x\""), 400),
        ["JSON nested 1000 deep"] = new(Json, Framing.Length, () => Text("{\"a\":" + new string('[', 1000) + new string(']', 1000) + "}"), 400),
    };

    /// <summary>
    /// Passes names instead of bodies, since a public test method cannot take the private record as
    /// a parameter. Each name is paired with both paths, so the 16 bodies make 32 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var name in Bodies.Keys)
        {
            cases.Add(name, "/test/users");
            cases.Add(name, "/api/User/wallet");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_body_that_cannot_be_read_is_refused_with_a_matching_envelope_and_the_handler_never_runs(string name, string path)
    {
        var body = Bodies[name];
        // Summed as long from a first pass over the pieces; the other framings leave it at zero
        // and do not use it.
        var length = body.Framing == Framing.Length ? body.Pieces().Sum(p => (long)p.Length) : 0;
        var framing = body.Framing == Framing.Length
            ? "Content-Length: " + length.ToString(CultureInfo.InvariantCulture)
            : "Transfer-Encoding: chunked";
        // Written by hand because an ordinary HTTP client would frame the body correctly, and the
        // broken chunk size could not be sent.
        var head = $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1:{sandbox.Host.BaseAddress.Port}\r\nToken: {TestData.Token}\r\n"
            + $"Content-Type: {body.Type}\r\n{framing}\r\nConnection: close\r\n\r\n";
        var users = CountUsers();

        var (status, reply) = await TestData.RawSend(sandbox.Host.BaseAddress, head, async stream =>
        {
            foreach (var piece in body.Pieces())
            {
                if (body.Framing == Framing.Chunked)
                {
                    // A chunk starts with its size in hexadecimal: the five bytes of "name=" are
                    // announced as 5, a full 1 MiB block as 100000.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(piece.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n"));
                    await stream.WriteAsync(piece);
                    await stream.WriteAsync("\r\n"u8.ToArray());
                }
                else
                {
                    await stream.WriteAsync(piece);
                }
            }
            // The zero-sized chunk ends a chunked body. A Raw body already carries its own ending,
            // and a Length body ends at its declared count.
            if (body.Framing == Framing.Chunked)
                await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
        });

        Assert.Equal(body.Expected, status);
        // The code inside the envelope must repeat the HTTP status, here 413 or 400.
        Assert.Equal(body.Expected, TestData.EnvelopeOf(reply).Code);
        Assert.Equal(users, CountUsers());
    }

    /// <summary>
    /// The values cover blanks, an inner space, a NUL character, ten Devanagari digits and 21 ASCII
    /// digits. The Devanagari ones count as digits for char.IsDigit, so a check built on that would
    /// let them through, and 21 digits do not fit a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("mobile", "   ")]
    [InlineData("mobile", "\t")]
    [InlineData("mobile", "98765 43210")]
    [InlineData("mobile", "98765\u000043210")]
    [InlineData("mobile", "९८७६५४३२१०")]
    [InlineData("mobile", "123456789012345678901")]
    public async Task Bad_text_in_a_test_hook_field_is_refused_not_a_server_error(string field, string value)
    {
        var users = CountUsers();

        using var response = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("test/users"), null, (field, value)));

        Assert.Equal((400, "Bad request"), await TestData.ReadEnvelope(response));
        Assert.Equal(users, CountUsers());
    }

    [Fact]
    public async Task Empty_forms_of_every_kind_still_read_as_no_fields()
    {
        // A client with no fields to send posts an empty multipart form; it is no fields, not a bad body.
        var bodies = new Func<HttpContent>[]
        {
            () => new MultipartFormDataContent(),
            () => new FormUrlEncodedContent([]),
            () => new StringContent("{}", Encoding.UTF8, Json),
        };
        // Each body is built afresh, because disposing a request disposes its content as well.
        foreach (var body in bodies)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, sandbox.At("api/User/wallet")) { Content = body() };
            request.Headers.TryAddWithoutValidation("Token", TestData.Token);
            using var response = await sandbox.Http.SendAsync(request);
            // HTTP 200 around an envelope code of 404 shows that the body was accepted and the
            // user lookup ran; a refused body would carry the same number in both places.
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal((404, "User not found"), await TestData.ReadEnvelope(response));
        }
    }

    /// <summary>
    /// Null means that no Content-Type header is sent at all, as ByteArrayContent does not add one
    /// by itself.
    /// </summary>
    public static TheoryData<string?> NotFormOrJson => new() { "text/plain", "text/plain; charset=utf-8", "application/xml", null };

    [Theory]
    [MemberData(nameof(NotFormOrJson))]
    public async Task Test_hook_takes_form_or_json_bodies_only(string? type)
    {
        var users = CountUsers();
        // The bytes are a well-formed form, so the declared type is the only ground for refusing
        // them.
        using var content = new ByteArrayContent("mobile=9000000000&wallet=100"u8.ToArray());
        if (type is not null)
            content.Headers.TryAddWithoutValidation("Content-Type", type);

        using var response = await sandbox.Http.PostAsync(sandbox.At("test/users"), content);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        Assert.Equal((415, "Unsupported media type"), await TestData.ReadEnvelope(response));
        Assert.Equal(users, CountUsers());
    }

    /// <summary>
    /// Opens a new connection to the running host's store on each call, so the count comes from the
    /// database itself. SQLite returns COUNT(*) as a 64-bit integer, hence the cast to long.
    /// </summary>
    private long CountUsers()
    {
        using var connection = sandbox.Host.Store.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM users;";
        return (long)command.ExecuteScalar()!;
    }
}
