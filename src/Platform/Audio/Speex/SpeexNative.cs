using System.Runtime.InteropServices;
using Platform.Scripting.Native;

namespace Platform.Audio.Speex;

/// <summary>
/// The part of libspeex's C API the voice codec uses, as Debian's libspeex1 exports it. Only
/// blittable signatures: states and modes are opaque pointers, samples and bytes cross as pointers
/// with their lengths passed beside them, so no marshaller runs. Nothing here calls back into
/// managed code.
/// </summary>
internal static unsafe class SpeexNative
{
    const string Lib = NativeLibraries.Speex;

    // Mode ids of speex_lib_get_mode.
    public const int SPEEX_MODEID_NB = 0;
    public const int SPEEX_MODEID_WB = 1;
    public const int SPEEX_MODEID_UWB = 2;

    // Requests of speex_encoder_ctl and speex_decoder_ctl.
    public const int SPEEX_SET_ENH = 0;
    public const int SPEEX_GET_FRAME_SIZE = 3;
    public const int SPEEX_SET_QUALITY = 4;
    public const int SPEEX_SET_VBR = 12;
    public const int SPEEX_SET_VBR_QUALITY = 14;
    public const int SPEEX_GET_LOOKAHEAD = 39;

    [DllImport(Lib)] public static extern IntPtr speex_lib_get_mode(int mode);

    [DllImport(Lib)] public static extern IntPtr speex_encoder_init(IntPtr mode);
    [DllImport(Lib)] public static extern void speex_encoder_destroy(IntPtr state);
    [DllImport(Lib)] public static extern int speex_encoder_ctl(IntPtr state, int request, void* value);
    /// <summary>Encodes one frame of 16-bit samples; the input may be overwritten.</summary>
    [DllImport(Lib)] public static extern int speex_encode_int(IntPtr state, short* input, SpeexBits* bits);

    [DllImport(Lib)] public static extern IntPtr speex_decoder_init(IntPtr mode);
    [DllImport(Lib)] public static extern void speex_decoder_destroy(IntPtr state);
    [DllImport(Lib)] public static extern int speex_decoder_ctl(IntPtr state, int request, void* value);
    /// <summary>
    /// Decodes one frame into exactly a frame of samples: 0 when decoded, -1 at the end of the bits,
    /// -2 for a corrupt stream. Null bits ask for a concealment frame of a lost packet.
    /// </summary>
    [DllImport(Lib)] public static extern int speex_decode_int(IntPtr state, SpeexBits* bits, short* output);

    [DllImport(Lib)] public static extern void speex_bits_init(SpeexBits* bits);
    [DllImport(Lib)] public static extern void speex_bits_destroy(SpeexBits* bits);
    [DllImport(Lib)] public static extern void speex_bits_reset(SpeexBits* bits);
    /// <summary>Copies <paramref name="length"/> bytes into the bits' own buffer, ready to be read.</summary>
    [DllImport(Lib)] public static extern void speex_bits_read_from(SpeexBits* bits, byte* bytes, int length);
    /// <summary>Writes at most <paramref name="maxLength"/> bytes; answers how many it wrote.</summary>
    [DllImport(Lib)] public static extern int speex_bits_write(SpeexBits* bits, byte* bytes, int maxLength);
}
