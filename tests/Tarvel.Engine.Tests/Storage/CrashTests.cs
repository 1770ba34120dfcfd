/*
 * Runs a probe program as a separate dotnet process, kills it, and reopens the same folder from
 * the test process. Child wraps that process, and the lines it prints are the only signal of how
 * far it has got, so a test reads them before it kills. Reopen then proves the folder lock is free
 * and loads the database into a store to be compared with the values the probe program computes.
 * The order matters: the killed process must be fully gone before the folder is opened again.
 */
using System.Diagnostics;
using Tarvel.Engine.Storage;
using Probe = Tarvel.StoreProbe.Program;

namespace Tarvel.Engine.Tests;

/// <summary>
/// A real process writes to the store and is killed with SIGKILL: what the next start finds must
/// be exactly some flushed state.
/// </summary>
public class CrashTests
{
    sealed class Child : IDisposable
    {
        readonly Process process;

        public Child(string command, string folder)
        {
            // Redirecting output requires UseShellExecute to be false. The probe is started from
            // its dll in the tests' own output folder.
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarvel.StoreProbe.dll"));
            info.ArgumentList.Add(command);
            info.ArgumentList.Add(folder);
            process = Process.Start(info)!;
        }

        /// <summary>The next line the child printed; fails the test when it printed nothing in time.</summary>
        public string ReadLine()
        {
            // Waiting on the task bounds a silent child to 20 seconds. A closed output gives null,
            // turned into "(ended)", which then fails the caller's comparison or int.Parse.
            var line = process.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(20)), "the child process did not answer");
            return line.Result ?? "(ended)";
        }

        public void Kill()
        {
            process.Kill(); // SIGKILL: no finalizers, no flush, no clean close
            // Kill only requests the end; without the wait, a reopen could still meet the old
            // lock.
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    static PreferenceStore Reopen(string folder)
    {
        // the killed process's lock must be gone with it
        Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(folder, out var lockHolder, out var error));
        // The lock is taken only to show that it is free; the database is then opened by its path.
        lockHolder!.Dispose();
        var backend = SqlitePreferenceBackend.Open(Path.Combine(folder, PreferenceStore.FileName), Log.Headless(), out error);
        Assert.True(backend != null, error);
        return new PreferenceStore(backend);
    }

    [Fact]
    public void AKillKeepsTheFlushedStateAndDropsTheUnflushed()
    {
        using var temp = new TempFolder();
        using (var child = new Child("unflushed", temp.Path))
        {
            Assert.Equal("ready", child.ReadLine());
            child.Kill();
        }
        using var store = Reopen(temp.Path);
        Assert.Equal(Probe.FlushedInt, store.GetInt("n"));
        Assert.Equal(Probe.Value(1), store.GetString("big"));
        Assert.False(store.HasKey("extra"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(23)]
    public void AKillDuringFlushesLeavesOneWholeGeneration(int delayMs)
    {
        using var temp = new TempFolder();
        int printed;
        using (var child = new Child("flushes", temp.Path))
        {
            printed = 0;
            while (printed < 3)
                printed = int.Parse(child.ReadLine());
            // The three delays move the kill to different moments of the ongoing flushes.
            Thread.Sleep(delayMs);
            child.Kill();
        }
        using var store = Reopen(temp.Path);
        var generation = store.GetInt("generation");
        // The child may flush again after its last line was read: with 3 printed, finding 5 is
        // fine and finding 2 is a lost flush.
        Assert.True(generation >= printed, $"generation {generation} was flushed before {printed}");
        for (int k = 0; k < Probe.Keys; k++)
            Assert.True(Probe.Value(generation) == store.GetString("key" + k), $"key{k} is not of generation {generation}");
    }

    [Fact]
    public void ARunningCopyHoldsTheSaveFolder()
    {
        using var temp = new TempFolder();
        using (var child = new Child("lock", temp.Path))
        {
            Assert.Equal("ready", child.ReadLine());
            Assert.Equal(SaveFolderStatus.Locked, SaveFolder.TryOpen(temp.Path, out _, out _));
            // Disposed at the end of this block, so neither child is left when the folder is
            // opened again below.
            using var second = new Child("lock", temp.Path);
            Assert.StartsWith("locked", second.ReadLine());
            child.Kill();
        }
        Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(temp.Path, out var folder, out _));
        folder!.Dispose();
    }
}
