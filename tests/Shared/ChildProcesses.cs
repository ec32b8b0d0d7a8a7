using System.Collections.Concurrent;
using System.Diagnostics;

namespace Playbox.Tests.Shared;

/// <summary>
/// Starts the processes a test needs so that they end with the test process, also when the run is cancelled and
/// the test host is killed before any finally block runs.
/// </summary>
internal static class ChildProcesses
{
    private const string Setpriv = "/usr/bin/setpriv";

    // The kernel sends a child its parent-death signal when the thread that started it ends, not the process, so
    // every child is started from one thread that lives as long as the test process.
    private static readonly BlockingCollection<(ProcessStartInfo Info, TaskCompletionSource<Process> Started)> Queue = new();

    static ChildProcesses()
    {
        new Thread(() =>
        {
            foreach (var (info, started) in Queue.GetConsumingEnumerable())
            {
                try { started.SetResult(Process.Start(info)!); }
                catch (Exception e) { started.SetException(e); }
            }
        }) { IsBackground = true, Name = "test child processes" }.Start();
    }

    /// <summary>True where children get killed with the test process (Linux with util-linux's setpriv).</summary>
    public static bool EndWithTheTests => OperatingSystem.IsLinux() && File.Exists(Setpriv);

    /// <summary>Starts <paramref name="info"/> (its arguments in <see cref="ProcessStartInfo.ArgumentList"/>) as a child killed when the test process ends.</summary>
    public static Process Start(ProcessStartInfo info)
    {
        if (EndWithTheTests)
        {
            // setpriv sets the signal on itself and then becomes the program: same process id, same process tree.
            info.ArgumentList.Insert(0, info.FileName);
            info.ArgumentList.Insert(0, "--pdeathsig=KILL");
            info.FileName = Setpriv;
        }
        var started = new TaskCompletionSource<Process>(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add((info, started));
        return started.Task.GetAwaiter().GetResult();
    }
}
