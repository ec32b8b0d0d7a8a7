using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Playbox.Platform.Raylib;

/// <summary>
/// InitWindow without the crash. raylib 5.5 carries on after its platform layer failed (GLFW could not connect to the
/// display, or made no window) and sets up OpenGL through function pointers that were never loaded, which jumps to
/// address 0. The X server refuses a fresh connection now and then (EAGAIN or a reset while it is busy), so a display
/// that answered the probe a moment earlier can still fail GLFW. raylib's trace log is the one call managed code gets
/// inside InitWindow, between the failure and the crash: there the connection is tried again, by a nested InitWindow
/// that finishes the whole set-up before the outer one goes on; a failure that lasts ends the process with one line.
/// </summary>
internal static class WindowCreation
{
    /// <summary>The first words of the line a player sees when no window can be made.</summary>
    public const string FailurePrefix = "could not create an OpenGL window: ";

    private const int Attempts = 5;

    private static int width, height, depth;
    private static string title = "";
    private static Action<string>? fail;

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern unsafe int VsnPrintf(byte* buffer, nuint size, sbyte* format, IntPtr args);

    /// <summary>
    /// Opens the window; <paramref name="onFatal"/> gets the reason when no window can be made, and the process then
    /// ends with exit code 1 (raylib could not go on without crashing).
    /// </summary>
    public static unsafe void InitWindow(int w, int h, string windowTitle, Action<string> onFatal)
    {
        (width, height, title, fail, depth) = (w, h, windowTitle, onFatal, 0);
        RL.SetTraceLogCallback(&OnTrace);
        try { RL.InitWindow(w, h, windowTitle); }
        finally { RL.SetTraceLogCallback(null); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnTrace(int level, sbyte* format, sbyte* args)
    {
        var fmt = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        string text;
        try { text = VsnPrintf(buffer, size, format, (IntPtr)args) >= 0 ? Marshal.PtrToStringUTF8((IntPtr)buffer) ?? fmt : fmt; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { text = fmt; }
        if (level >= (int)TraceLogLevel.Warning) Console.WriteLine($"{(TraceLogLevel)level switch { TraceLogLevel.Warning => "WARNING", TraceLogLevel.Error => "ERROR", _ => "FATAL" }}: {text}");
        else return;

        switch (fmt)
        {
            case "GLFW: Failed to initialize GLFW":
                // The connection to the display failed; GLFW has cleaned up, so the whole start can run again.
                if (++depth < Attempts && DisplayProbe.CanOpenWindow(out _))
                {
                    Thread.Sleep(20 * depth);
                    RL.InitWindow(width, height, title);
                    if (RL.IsWindowReady()) return;
                }
                Fatal(DisplayProbe.CanOpenWindow(out var why) ? "the display refused the connection" : why);
                break;
            case "GLFW: Failed to initialize Window":
            case "PLATFORM: Failed to initialize graphics device":
            case "PLATFORM: Failed to initialize graphic device":
                Fatal("the display offers no OpenGL 3.3 context (GLX)");
                break;
        }
    }

    private static void Fatal(string why)
    {
        // A window made by a nested attempt is already set up, so a failure on the way back out is not fatal.
        if (RL.IsWindowReady()) return;
        fail?.Invoke(FailurePrefix + why);
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(1);
    }
}
