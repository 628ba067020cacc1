using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Scripting.Native;

namespace Platform.Audio.Alsa;

/// <summary>
/// The part of libasound's PCM API the capture uses, as Debian's libasound2 exports it. Only
/// blittable signatures: the PCM and its parameter block are opaque pointers, names cross as
/// NUL-terminated UTF-8 the caller pins, and frame counts are the C library's unsigned and signed
/// longs (<see cref="nuint"/>, <see cref="nint"/>). Errors come back as negative errno values.
/// </summary>
internal static unsafe class AlsaNative
{
    const string Lib = NativeLibraries.Asound;

    public const int SND_PCM_STREAM_CAPTURE = 1;
    public const int SND_PCM_NONBLOCK = 1;
    public const int SND_PCM_ACCESS_RW_INTERLEAVED = 3;
    public const int SND_PCM_FORMAT_S16_LE = 2;

    public const int EAGAIN = 11;
    public const int EPIPE = 32;
    public const int ESTRPIPE = 86;

    [DllImport(Lib)] public static extern int snd_pcm_open(IntPtr* pcm, byte* name, int stream, int mode);
    [DllImport(Lib)] public static extern int snd_pcm_close(IntPtr pcm);
    [DllImport(Lib)] public static extern int snd_pcm_nonblock(IntPtr pcm, int nonblock);

    [DllImport(Lib)] public static extern int snd_pcm_hw_params_malloc(IntPtr* parameters);
    [DllImport(Lib)] public static extern void snd_pcm_hw_params_free(IntPtr parameters);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_any(IntPtr pcm, IntPtr parameters);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_set_access(IntPtr pcm, IntPtr parameters, int access);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_set_format(IntPtr pcm, IntPtr parameters, int format);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_set_channels_near(IntPtr pcm, IntPtr parameters, uint* channels);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_set_rate_resample(IntPtr pcm, IntPtr parameters, uint enable);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_set_rate_near(IntPtr pcm, IntPtr parameters, uint* rate, int* direction);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_set_buffer_time_near(IntPtr pcm, IntPtr parameters, uint* microseconds, int* direction);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_set_period_time_near(IntPtr pcm, IntPtr parameters, uint* microseconds, int* direction);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_get_period_size(IntPtr parameters, nuint* frames, int* direction);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_get_rate_min(IntPtr parameters, uint* rate, int* direction);
    [DllImport(Lib)] public static extern int snd_pcm_hw_params_get_rate_max(IntPtr parameters, uint* rate, int* direction);
    /// <summary>Installs the parameters and prepares the PCM.</summary>
    [DllImport(Lib)] public static extern int snd_pcm_hw_params(IntPtr pcm, IntPtr parameters);

    [DllImport(Lib)] public static extern int snd_pcm_start(IntPtr pcm);
    /// <summary>1 when frames can be read, 0 at the timeout (milliseconds), negative on error.</summary>
    [DllImport(Lib)] public static extern int snd_pcm_wait(IntPtr pcm, int timeout);
    /// <summary>Frames read into an interleaved buffer, or a negative error (-EAGAIN when none wait on a non-blocking PCM).</summary>
    [DllImport(Lib)] public static extern nint snd_pcm_readi(IntPtr pcm, void* buffer, nuint frames);
    /// <summary>Brings the PCM back after an overrun (-EPIPE) or a suspend (-ESTRPIPE); other errors come back unchanged.</summary>
    [DllImport(Lib)] public static extern int snd_pcm_recover(IntPtr pcm, int error, int silent);

    [DllImport(Lib)] public static extern byte* snd_strerror(int error);

    /// <summary>
    /// Where the library writes its own complaints ("cannot find card '0'") instead of standard
    /// error. The handler's C type is variadic; ours reads only the fixed arguments, which every
    /// calling convention the library is built for passes as for a plain function.
    /// </summary>
    [DllImport(Lib)] public static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    public static string Describe(int error)
    {
        var text = snd_strerror(error);
        return text is null ? "error " + error : Marshal.PtrToStringUTF8((IntPtr)text) ?? "error " + error;
    }

    /// <summary>The library's own messages are dropped: probing a machine without a sound card is not a fault worth a line on the console.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void IgnoreLibraryError(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
