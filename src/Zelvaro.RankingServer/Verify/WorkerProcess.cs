using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.Logging;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.RankingServer.Verify;

/// <summary>
/// One replay worker process: the server's own executable in its "replay-worker" mode, holding a copy of the game.
/// A process of its own gives the game's static state, its garbage collector and its faults a home apart from the
/// server's, and lets a replay that will not stop be ended for sure: the process is killed.
/// </summary>
internal sealed class WorkerProcess : IDisposable
{
    /// <summary>How long a worker may take to load the game and say hello.</summary>
    private static readonly TimeSpan HelloTime = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly BinaryReader reader;
    private readonly BinaryWriter writer;
    private volatile bool killed;

    private WorkerProcess(Process process)
    {
        this.process = process;
        reader = new BinaryReader(process.StandardOutput.BaseStream, Encoding.UTF8);
        writer = new BinaryWriter(process.StandardInput.BaseStream, Encoding.UTF8);
    }

    public int RulesVersion { get; private set; }

    public int ProcessId => process.Id;

    /// <summary>True once <see cref="Kill"/> ended it.</summary>
    public bool Killed => killed;

    /// <summary>Starts a worker and waits for its hello; one without a replayer is a <see cref="ReplayerMissingException"/>.</summary>
    public static WorkerProcess Start(ReplayerCatalog catalog, ILogger log)
    {
        var start = StartInfo(catalog);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new ReplayerMissingException("the replay worker did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ReplayerMissingException($"the replay worker cannot be started ({start.FileName}: {e.Message})", e);
        }
        var pid = process.Id;
        process.ErrorDataReceived += (_, line) =>
        {
            if (!string.IsNullOrWhiteSpace(line.Data)) log.LogWarning("replay worker {Pid}: {Line}", pid, line.Data);
        };
        process.BeginErrorReadLine();
        var worker = new WorkerProcess(process);
        try
        {
            // A worker that never says hello is killed, so the server's start cannot hang on it.
            var hello = Task.Run(() => ReplayWire.ReadHello(worker.reader));
            if (!hello.Wait(HelloTime))
            {
                worker.Kill();
                throw new ReplayerMissingException($"the replay worker was not ready within {HelloTime.TotalSeconds:0} s");
            }
            worker.RulesVersion = hello.Result;
            return worker;
        }
        catch (AggregateException e) when (e.InnerException is EndOfStreamException or IOException or InvalidDataException)
        {
            worker.Dispose();
            throw new ReplayerMissingException("the replay worker ended before it was ready", e.InnerException);
        }
        catch (AggregateException e) when (e.InnerException is ReplayerMissingException missing)
        {
            worker.Dispose();
            throw missing;
        }
        catch
        {
            worker.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Plays one replay; the worker's refusal is a <see cref="ReplayRejectedException"/>, a worker that ended (killed
    /// or broken) a <see cref="WorkerLostException"/>.
    /// </summary>
    public ReplayResult Play(string encoded, ReplayLimits limits, TimeSpan time)
    {
        try
        {
            ReplayWire.WriteRequest(writer, encoded, limits, time);
            return ReplayWire.ReadResult(reader);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or ObjectDisposedException)
        {
            throw new WorkerLostException();
        }
    }

    /// <summary>A worker that still answers after a replay that broke its replayer has ended itself meanwhile.</summary>
    public bool HasEnded => process.HasExited;

    public void Kill()
    {
        killed = true;
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    public void Dispose()
    {
        try
        {
            writer.Dispose(); // its input closed: it ends by itself
            if (!process.WaitForExit(2000)) Kill();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Kill();
        }
        process.Dispose();
    }

    /// <summary>The server's executable again, or the .NET host with the server's assembly, in the worker's mode.</summary>
    private static ProcessStartInfo StartInfo(ReplayerCatalog catalog)
    {
        var dll = typeof(ReplayWorkerMain).Assembly.Location;
        var self = Environment.ProcessPath ?? "";
        var apphost = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        ProcessStartInfo start;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start = Host(self, dll);
        else if (string.Equals(Path.GetFullPath(self), Path.GetFullPath(apphost), StringComparison.Ordinal)) start = new ProcessStartInfo(self);
        else if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) start = Host(host, dll);
        else start = Host("dotnet", dll);
        start.ArgumentList.Add(ReplayWorkerMain.Command);
        start.ArgumentList.Add(catalog.Folder);
        start.ArgumentList.Add(catalog.EntryAssembly);
        start.ArgumentList.Add(catalog.TypeName ?? "-");
        start.ArgumentList.Add(string.Join(',', catalog.OwnAssemblies));
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // One replay at a time: a small heap of its own, collected without threads of its own, and a hard ceiling.
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_gcConcurrent"] = "0";
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x40000000";
        return start;
    }

    private static ProcessStartInfo Host(string host, string dll)
    {
        var start = new ProcessStartInfo(host);
        start.ArgumentList.Add(dll);
        return start;
    }
}

/// <summary>The worker process ended before it answered.</summary>
internal sealed class WorkerLostException() : Exception("the replay worker ended");
