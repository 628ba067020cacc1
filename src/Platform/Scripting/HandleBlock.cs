using System.Runtime.InteropServices;

namespace Platform.Scripting;

/// <summary>
/// The payload of a host-object userdata: a slot in its state's handle table, behind a tag. A
/// userdata is taken for a host handle only when its block has exactly this size and the tag
/// matches, so userdata of other libraries (sockets, patterns) are never misread.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct HandleBlock
{
    public long Tag;
    public int Slot;
    public int Reserved;
}
