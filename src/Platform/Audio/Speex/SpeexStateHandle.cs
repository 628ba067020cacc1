using System.Runtime.InteropServices;

namespace Platform.Audio.Speex;

/// <summary>
/// One libspeex encoder or decoder state together with the bit buffer it reads or writes. Both are
/// freed together, once, when the owner is disposed or, failing that, by the finaliser.
/// </summary>
internal sealed unsafe class SpeexStateHandle : SafeHandle
{
    readonly bool _encoder;

    SpeexStateHandle(bool encoder) : base(IntPtr.Zero, ownsHandle: true)
    {
        _encoder = encoder;
    }

    public override bool IsInvalid => handle == IntPtr.Zero;

    /// <summary>The state's own bits; valid while the handle is open.</summary>
    public SpeexBits* Bits { get; private set; }

    public IntPtr State => handle;

    public static SpeexStateHandle Open(SpeexBand band, bool encoder)
    {
        int id = band switch
        {
            SpeexBand.Narrowband => SpeexNative.SPEEX_MODEID_NB,
            SpeexBand.Wideband => SpeexNative.SPEEX_MODEID_WB,
            SpeexBand.UltraWideband => SpeexNative.SPEEX_MODEID_UWB,
            _ => throw new ArgumentOutOfRangeException(nameof(band), band, "Not a Speex band."),
        };
        IntPtr mode;
        try
        {
            mode = SpeexNative.speex_lib_get_mode(id);
        }
        catch (DllNotFoundException e)
        {
            throw new DllNotFoundException("libspeex could not be loaded. Install Debian's libspeex1 (scripts/setup does).", e);
        }
        if (mode == IntPtr.Zero)
        {
            throw new InvalidOperationException($"libspeex has no {band} mode.");
        }
        var result = new SpeexStateHandle(encoder);
        IntPtr state = encoder ? SpeexNative.speex_encoder_init(mode) : SpeexNative.speex_decoder_init(mode);
        if (state == IntPtr.Zero)
        {
            throw new InvalidOperationException($"libspeex could not make a {band} {(encoder ? "encoder" : "decoder")}.");
        }
        result.SetHandle(state);
        result.Bits = (SpeexBits*)NativeMemory.AllocZeroed((nuint)sizeof(SpeexBits));
        SpeexNative.speex_bits_init(result.Bits);
        return result;
    }

    protected override bool ReleaseHandle()
    {
        if (_encoder)
        {
            SpeexNative.speex_encoder_destroy(handle);
        }
        else
        {
            SpeexNative.speex_decoder_destroy(handle);
        }
        if (Bits != null)
        {
            SpeexNative.speex_bits_destroy(Bits);
            NativeMemory.Free(Bits);
            Bits = null;
        }
        return true;
    }
}
