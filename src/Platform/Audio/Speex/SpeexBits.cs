using System.Runtime.InteropServices;

namespace Platform.Audio.Speex;

/// <summary>
/// libspeex's bit-packing struct, laid out as its public header documents it. Only libspeex reads
/// or writes the fields; it lives in native memory so the library may keep pointers into it.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SpeexBits
{
    public IntPtr chars;
    public int nbBits;
    public int charPtr;
    public int bitPtr;
    public int owner;
    public int overflow;
    public int buf_size;
    public int reserved1;
    public IntPtr reserved2;
}
