using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// The ranking server as a process of its own, the executable the build puts beside the bench, so that the load's
/// clients and the server do not share a runtime (thread pool, collector, allocator) and the load measured is what a
/// client on the network would see. Stopped as a service manager stops it: SIGTERM, then the wait for its exit.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartTime = TimeSpan.FromSeconds(60), StopTime = TimeSpan.FromSeconds(30);

    private readonly Process process;

    public Uri Address { get; }

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    /// <summary>Starts the server with these settings on a free loopback port and waits until /health answers.</summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string?> settings)
    {
        var name = OperatingSystem.IsWindows() ? "Zelvaro.RankingServer.exe" : "Zelvaro.RankingServer";
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, name))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add("--urls=http://127.0.0.1:0");
        // The address comes from the host's start line; the rest of the log stays quiet, as under load it would be.
        info.ArgumentList.Add("--Logging:LogLevel:Default=Warning");
        info.ArgumentList.Add("--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information");
        foreach (var (key, value) in settings)
        {
            // A connection string may hold a password: the environment, not the command line other users can read.
            if (key.StartsWith("ConnectionStrings:", StringComparison.Ordinal))
                info.Environment["ZELVARO_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
            else
                info.ArgumentList.Add($"--{key}={value}");
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("the ranking server did not start");
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new List<string>();
        void Line(string? line)
        {
            if (line == null) return;
            lock (log) log.Add(line);
            if (Listening().Match(line) is { Success: true } m) address.TrySetResult(new Uri(m.Groups[1].Value));
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, new Uri("http://127.0.0.1/"));
        try
        {
            var exited = process.WaitForExitAsync();
            if (await Task.WhenAny(address.Task, exited, Task.Delay(StartTime)) != address.Task)
            {
                lock (log) throw new InvalidOperationException("the ranking server did not start: " + string.Join(" / ", log.TakeLast(5)));
            }
            server = new ServerProcess(process, address.Task.Result);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            for (var until = Stopwatch.StartNew(); ; await Task.Delay(100))
            {
                try
                {
                    if ((await http.GetAsync(new Uri(server.Address, "/health"))).IsSuccessStatusCode) break;
                }
                catch (HttpRequestException) when (until.Elapsed < StartTime)
                {
                }
                if (until.Elapsed >= StartTime) throw new InvalidOperationException("the ranking server never answered /health");
            }
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            if (OperatingSystem.IsWindows() || Kill(process.Id, SigTerm) != 0) process.Kill(entireProcessTree: true);
            using var wait = new CancellationTokenSource(StopTime);
            try
            {
                await process.WaitForExitAsync(wait.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }
        process.Dispose();
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
