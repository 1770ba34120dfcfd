using System.Diagnostics;
using System.Text;

namespace Tarvel.Service.Tests;

/// <summary>The service as its own process (the assembly built beside the tests), with what it printed.</summary>
public sealed class ServiceProcess : IDisposable
{
    public readonly Process Process;
    readonly StringBuilder output = new(), errors = new();
    readonly TaskCompletionSource<string?> ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    ServiceProcess(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                ready.TrySetResult(null);
                return;
            }
            lock (output)
                output.AppendLine(e.Data);
            if (e.Data.StartsWith("tarvel-service ready on ", StringComparison.Ordinal))
                ready.TrySetResult(e.Data["tarvel-service ready on ".Length..]);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors)
                    errors.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static ServiceProcess Start(IEnumerable<string> args, string? workingFolder = null, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingFolder ?? "" };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarvel.Service.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        return new ServiceProcess(Process.Start(start)!);
    }

    /// <summary>The address of the ready line, or none when the process ended without one.</summary>
    public async Task<string?> Ready()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        return await ready.Task.WaitAsync(limit.Token);
    }

    /// <summary>Waits for the end; the exit code with standard output and standard error.</summary>
    public async Task<(int Code, string Output, string Errors)> Exit()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await Process.WaitForExitAsync(limit.Token);
        Process.WaitForExit(); // the last lines of both streams are read once this returns
        lock (output)
            lock (errors)
                return (Process.ExitCode, output.ToString(), errors.ToString());
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill();
            Process.WaitForExit();
        }
        Process.Dispose();
    }
}
