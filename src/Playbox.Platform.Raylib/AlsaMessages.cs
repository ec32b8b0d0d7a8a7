using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Playbox.Platform.Raylib;

/// <summary>
/// ALSA prints to stderr on its own while raylib's audio back end probes for a device: some 35 lines on a machine
/// without a sound card. They are dropped; the app says once that it runs silent.
/// </summary>
internal static class AlsaMessages
{
    private static int quieted;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern unsafe int SetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Installs the handler once, before the audio device is opened; a machine without ALSA needs none.</summary>
    public static unsafe void Quiet()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref quieted, 1) == 1) return;
        try { SetHandler(&Drop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // ALSA's handler is variadic; the arguments after the format are never read, which every C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
