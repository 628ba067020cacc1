using Platform.Scripting;

namespace Norvale.TCP;

/// <summary>
/// The fields every packet has: the head of its frame and its body buffer. For an outgoing packet the
/// buffer is a working buffer of fixed capacity whose first <see cref="BodyLength"/> bytes are the
/// body; for a received one it is exactly the body.
/// </summary>
[ScriptVisible]
public class Packet
{
    [ScriptHidden]
    public const int BYTE_LENGTH = 1;

    [ScriptHidden]
    public const int SHORT_LENGTH = 2;

    [ScriptHidden]
    public const int INT_LENGTH = 4;

    [ScriptHidden]
    public const int LONG_LENGTH = 8;

    /// <summary>The length field before the head.</summary>
    public const int PACK_LENGTH = PacketFrame.LengthFieldSize;

    /// <summary>The head after the length field.</summary>
    public const int HEAD_LENGTH = PacketFrame.HeadSize;

    protected int m_iBodyLen;
    protected ushort m_iCmdId;
    protected int m_iIndexId;
    protected short m_iMarkCode;
    protected short m_iErrCode;

    /// <summary>The write position of an outgoing packet, the read position of a received one.</summary>
    protected int m_iBufferIdx;
    protected byte[]? m_pBuffer;

    /// <summary>The whole frame: body plus length field and head.</summary>
    public int PacketLength => m_iBodyLen + PACK_LENGTH + HEAD_LENGTH;

    public int BodyLength => m_iBodyLen;

    public ushort CommandID => m_iCmdId;

    public short ErrorCode
    {
        get => m_iErrCode;
        set => m_iErrCode = value;
    }

    /// <summary>The buffer itself, not a copy: for an outgoing packet its whole working capacity.</summary>
    public byte[]? Body => m_pBuffer;

    public int IndexID => m_iIndexId;

    public short MarkCode => m_iMarkCode;
}
