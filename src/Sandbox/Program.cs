using System.Globalization;
using Casino.Sandbox;
using Microsoft.Extensions.Configuration;

// Runs the sandbox on its own. Settings: the packaged defaults, then environment variables
// (Sandbox__Port, Sandbox__ContentRoot, Sandbox__DataRoot, Sandbox__ClientToken,
// Sandbox__EnableTestHooks), then command-line switches such as --Sandbox:Port=5081.
const int DefaultPort = 5080;

var configuration = new ConfigurationBuilder()
    .AddConfiguration(SandboxOptions.DefaultConfiguration)
    .AddCommandLine(args)
    .Build();
var options = SandboxOptions.FromConfiguration(configuration);
if (configuration["Sandbox:Port"] is not { Length: > 0 })
    options.Port = DefaultPort;

await using var host = await SandboxHost.StartAsync(options);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Sandbox listening on {host.BaseAddress} (content: {options.ContentRoot ?? "none"}). Press Ctrl+C to stop."));

var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
await host.StopAsync();
