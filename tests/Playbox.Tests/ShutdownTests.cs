using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Playbox.Tests.Shared;
using Xunit;

namespace Playbox.Tests;

/// <summary>Timing tests of a whole process run alone: other tests booting apps beside them would time the machine.</summary>
[CollectionDefinition(nameof(Alone), DisableParallelization = true)]
public sealed class Alone;

/// <summary>The real executable stops on a signal as it does when its window is closed.</summary>
[Collection(nameof(Alone))]
public partial class ShutdownTests
{
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [GeneratedRegex(@"listening at http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex Listening();

    [SkippableTheory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public void A_signal_closes_the_app_with_exit_0_within_a_second_its_data_written_and_its_port_closed(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are tested on Linux");
        // A shell starting a job in the background without job control has it ignore SIGINT, and every process under
        // it inherits that; an app that keeps an inherited ignore behaves as Unix programs do.
        Skip.If(signal == 2 && IgnoresSigint("self"),
            "SIGINT is ignored from the start in this test run (a shell's background job): the app rightly keeps that ignore, so it cannot be asked to close by SIGINT here");
        using var dir = new TempDir();
        var dll = AppCommandLineTests.AppDll;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppCommandLineTests.Repo };
        // No script: a headless script's waits are game time, which runs far faster than the clock, so a scripted run
        // could end on its own before the signal arrives.
        foreach (var a in new[] { dll, "--headless", "--data-dir", dir.Path }) psi.ArgumentList.Add(a);
        using var p = ChildProcesses.Start(psi);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        int port = 0;
        using var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            output.Enqueue(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m) port = int.Parse(m.Groups[1].Value);
            if (e.Data.Contains("Main scene interactive") && port != 0) ready.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the app did not reach its menu:\n" + string.Join("\n", output));
            Thread.Sleep(500);
            Assert.False(p.HasExited, "the app ended before the signal:\n" + string.Join("\n", output));
            if (signal == 2)
                Assert.False(IgnoresSigint(p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), "the app ignores SIGINT, though it was not started ignoring it");
            var sent = Stopwatch.StartNew();
            Assert.Equal(0, Kill(p.Id, signal));
            bool exited = p.WaitForExit(TimeSpan.FromSeconds(10));
            var took = sent.Elapsed;
            Assert.True(exited, "the app was still running 10 s after the signal");
            // The timed wait does not wait for the last lines of the redirected output; this one does.
            p.WaitForExit();
            Assert.True(took < TimeSpan.FromSeconds(1), $"the app took {took.TotalMilliseconds:0} ms to close");
            Assert.True(p.ExitCode == 0, string.Join("\n", output));
            Assert.Contains(output, l => l.Contains("Closing on SIG"));
            Assert.True(File.Exists(Path.Combine(dir.Path, "preferences.json")));
            using var probe = new TcpClient();
            Assert.ThrowsAny<SocketException>(() => probe.Connect("127.0.0.1", port));
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
    }

    /// <summary>Whether a process ("self" or a process id) ignores SIGINT.</summary>
    private static bool IgnoresSigint(string process)
    {
        var line = File.ReadLines($"/proc/{process}/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << 1)) != 0;
    }
}
