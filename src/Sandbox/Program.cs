using System.Globalization;
using System.Runtime.InteropServices;
using Casino.Sandbox;
using Microsoft.Extensions.Configuration;

// Runs the sandbox on its own. Settings: the packaged defaults, then environment variables
// (Sandbox__Port, Sandbox__ContentRoot, Sandbox__DataRoot, Sandbox__ClientToken,
// Sandbox__EnableTestHooks, Sandbox__OpeningBalance, Sandbox__Timed__SecondMs, ...), then command-line switches such as
// --Sandbox:Port=5081. No SMS is sent: one-time codes appear on stdout, one line each.
// A setting it cannot use is one line on stderr and exit code 2; SIGINT, SIGTERM, SIGHUP and
// SIGQUIT stop it cleanly with exit code 0.
const int DefaultPort = 5080;
const int BadSettings = 2;
const int CouldNotStart = 1;
// Requests still running when a stop is asked for get this long; then their connections are cut.
var stopGrace = TimeSpan.FromSeconds(1.5);

SandboxOptions options;
try
{
    var configuration = new ConfigurationBuilder()
        .AddConfiguration(SandboxOptions.DefaultConfiguration)
        .AddInMemoryCollection(SandboxOptions.ReadSwitches(args))
        .Build();
    options = SandboxOptions.FromConfiguration(configuration);
    if (configuration["Sandbox:Port"] is not { Length: > 0 })
        options.Port = DefaultPort;
}
catch (ArgumentException ex)
{
    return Fail(ex, BadSettings);
}

var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
void OnSignal(PosixSignalContext context)
{
    // The first signal stops the sandbox; another one while it stops takes the default way out.
    context.Cancel = stop.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal);

SandboxHost host;
try
{
    host = await SandboxHost.StartAsync(options);
}
catch (ArgumentException ex)
{
    return Fail(ex, BadSettings);
}
catch (DirectoryNotFoundException ex)
{
    return Fail(ex, BadSettings);
}
catch (IOException ex)
{
    // Most often the port is taken.
    return Fail(ex, CouldNotStart);
}

await using (host)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Sandbox listening on {host.BaseAddress} (content: {options.ContentRoot ?? "none"}). Press Ctrl+C to stop."));
    await stop.Task;
    using var grace = new CancellationTokenSource(stopGrace);
    await host.StopAsync(grace.Token);
}
return 0;

static int Fail(Exception ex, int exitCode)
{
    var message = ex is ArgumentException { ParamName: { } name }
        ? ex.Message.Replace($" (Parameter '{name}')", "", StringComparison.Ordinal)
        : ex.Message;
    Console.Error.WriteLine("Sandbox not started: " + message.ReplaceLineEndings(" "));
    return exitCode;
}
