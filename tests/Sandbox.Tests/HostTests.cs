/*
 * Tests the sandbox host's life from options to shutdown: which address and port it binds, which
 * tokens it accepts, and how it stops. Apart from the checks on options and slash collapsing, a
 * test makes its own temp data folder, builds options with Options and calls StartAsync. Hosts are
 * disposed before their folder because disposal runs in reverse order of declaration.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.Extensions.Configuration;

namespace Casino.Sandbox.Tests;

public sealed class HostTests
{
    /// <summary>
    /// Port is left at its default of 0, so the system picks a free one and tests can run side by
    /// side. A new object is made on each call, so a test may change it freely.
    /// </summary>
    private static SandboxOptions Options(TempFolder data) => new()
    {
        ClientToken = TestData.Token, DataRoot = data.Path, ConsoleLogging = false,
    };

    [Fact]
    public async Task Addresses_are_loopback_on_the_bound_port()
    {
        using var data = new TempFolder();
        await using var host = await SandboxHost.StartAsync(Options(data));

        Assert.Equal("127.0.0.1", host.BaseAddress.Host);
        Assert.NotEqual(0, host.BaseAddress.Port);
        // The closing slash matters because Uri drops the last segment of a base without one when
        // it joins a relative path.
        Assert.EndsWith("/", host.BaseAddress.AbsoluteUri, StringComparison.Ordinal);
        Assert.Equal("/", host.BaseAddress.AbsolutePath);
        Assert.EndsWith("/", host.ContentAddress.AbsoluteUri, StringComparison.Ordinal);
        // OriginalString is compared because AbsoluteUri would add a slash that the text of the
        // socket address must not have.
        Assert.Equal($"http://127.0.0.1:{host.BaseAddress.Port}", host.SocketAddress.OriginalString);
    }

    [Fact]
    public async Task Two_hosts_on_port_zero_get_their_own_ports()
    {
        using var data = new TempFolder();
        await using var first = await SandboxHost.StartAsync(Options(data));
        // Both hosts run at once on the same data folder, so one must not lock the other out.
        await using var second = await SandboxHost.StartAsync(Options(data));

        Assert.NotEqual(first.BaseAddress.Port, second.BaseAddress.Port);
    }

    [Fact]
    public async Task Host_listens_on_127_0_0_1_only()
    {
        // 127.0.0.2 is loopback too on Linux, but a socket bound to 127.0.0.1 alone does not answer it;
        // one bound to every interface would.
        var others = new List<IPAddress> { IPAddress.Parse("127.0.0.2") };
        if (Socket.OSSupportsIPv6)
            others.Add(IPAddress.IPv6Loopback);
        // Adds this machine's own IPv4 addresses on interfaces that are up. A host bound to every
        // interface would answer on them.
        others.AddRange(NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)));

        using var data = new TempFolder();
        await using var host = await SandboxHost.StartAsync(Options(data));

        // Connecting on the right address first shows that the host is up, so the refusals below
        // mean something.
        using (var loopback = new TcpClient())
            await loopback.ConnectAsync(IPAddress.Loopback, host.BaseAddress.Port);
        foreach (var address in others)
        {
            using var client = new TcpClient(address.AddressFamily);
            await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(address, host.BaseAddress.Port));
        }
    }

    [Fact]
    public async Task Stopped_host_refuses_connections_and_dispose_after_stop_is_quiet()
    {
        using var data = new TempFolder();
        var host = await SandboxHost.StartAsync(Options(data));
        // The port is read while the host still runs, for use after the stop.
        var port = host.BaseAddress.Port;

        await host.StopAsync();
        await host.StopAsync();
        using var client = new TcpClient();
        // Tried before disposal, so it is StopAsync itself that must give up the port.
        await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(IPAddress.Loopback, port));
        await host.DisposeAsync();
        await host.DisposeAsync();
    }

    /// <summary>
    /// Wrong lengths sit one digit either side of 128. The last three rows are exactly 128
    /// characters long, so only a check of the characters can refuse them.
    /// </summary>
    public static TheoryData<string> BadTokens => new()
    {
        "",
        new string('a', 127),
        new string('a', 129),
        "g" + new string('a', 127),
        " " + new string('a', 127),
        "0x" + new string('a', 126),
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task Start_refuses_a_token_that_is_not_128_hex_digits(string token)
    {
        using var data = new TempFolder();
        var options = Options(data);
        options.ClientToken = token;

        var error = await Assert.ThrowsAsync<ArgumentException>(() => SandboxHost.StartAsync(options));
        // The error must not quote the token, with or without its outer spaces. A blank token is
        // left out because every string contains the empty one.
        if (token.Trim().Length > 0)
            Assert.DoesNotContain(token.Trim(), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Default_token_is_the_packaged_128_hex_digit_setting()
    {
        var token = new SandboxOptions().ClientToken;

        Assert.Equal(128, token.Length);
        Assert.All(token, c => Assert.True(Uri.IsHexDigit(c)));
        Assert.Equal(SandboxOptions.DefaultConfiguration["Sandbox:ClientToken"], token);
    }

    [Fact]
    public void Options_read_from_configuration_and_keep_defaults_for_the_rest()
    {
        // Only three settings are given, so DataRoot must fall back to the default that a new
        // SandboxOptions has.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Sandbox:Port"] = "5123",
            ["Sandbox:ContentRoot"] = "/tmp/content-out",
            ["Sandbox:ClientToken"] = TestData.Token,
        }).Build();

        var options = SandboxOptions.FromConfiguration(configuration);
        var empty = SandboxOptions.FromConfiguration(new ConfigurationBuilder().Build());

        Assert.Equal(5123, options.Port);
        Assert.Equal("/tmp/content-out", options.ContentRoot);
        Assert.Equal(TestData.Token, options.ClientToken);
        Assert.Equal(new SandboxOptions().DataRoot, options.DataRoot);
        Assert.Equal(0, empty.Port);
        Assert.Null(empty.ContentRoot);
        Assert.Equal(new SandboxOptions().ClientToken, empty.ClientToken);
    }

    /// <summary>
    /// A run of slashes of any length becomes one, but a closing slash stays: ///a////b/ gives
    /// /a/b/.
    /// </summary>
    [Theory]
    [InlineData("/", "/")]
    [InlineData("//api//User//ping", "/api/User/ping")]
    [InlineData("///a////b/", "/a/b/")]
    [InlineData("/a/b", "/a/b")]
    public void Repeated_slashes_collapse_to_one(string path, string expected)
        => Assert.Equal(expected, Http.CollapseSlashesMiddleware.Collapse(path));
}
