using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zelvaro.Tests.EndToEnd;

/// <summary>
/// The ranking server from its own build beside this one (the configuration and framework these tests were built
/// with), in a process of its own on a free loopback port, its database in the given folder: the server as the
/// README starts it. Stopped with SIGTERM, as an operator stops it.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly System.Text.StringBuilder output = new();
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServerProcess(string folder, params string[] settings)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (var a in (string[])[Executable(), "--urls", "http://127.0.0.1:0", "--Store:Sqlite=" + Path.Combine(folder, "ranking.db"), .. settings])
            psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the server ended: " + Output));
        if (!listening.Task.Wait(TimeSpan.FromMinutes(1))) throw new TimeoutException("the server did not listen: " + Output);
        Address = listening.Task.Result;
    }

    public Uri Address { get; }

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    private void Read(string? line)
    {
        if (line == null) return;
        lock (output) output.AppendLine(line);
        const string mark = "Now listening on: ";
        var at = line.IndexOf(mark, StringComparison.Ordinal);
        if (at >= 0) listening.TrySetResult(new Uri(line[(at + mark.Length)..].Trim()));
    }

    /// <summary>src/Zelvaro.RankingServer's build of the same configuration and framework as these tests'.</summary>
    private static string Executable()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var (framework, configuration) = (here.Name, here.Parent!.Name);
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Zelvaro.slnx"))) root = root.Parent;
        Assert.True(root != null, "no repository above " + here.FullName);
        var dll = Path.Combine(root.FullName, "src", "Zelvaro.RankingServer", "bin", configuration, framework, "Zelvaro.RankingServer.dll");
        Assert.True(File.Exists(dll), "the ranking server is not built: " + dll);
        return dll;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            _ = Kill(process.Id, 15);
            if (!process.WaitForExit(15_000)) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
