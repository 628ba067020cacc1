using System.Globalization;
using Platform.Audio;
using Platform.Engine;

namespace Quillmark.VoIP;

/// <summary>
/// A loop-back controller for trying the voice road on one device: it records and thins frames as
/// the recorder does, builds the blob at the end and drops it, and decodes blobs handed to it.
/// Nothing in the app creates it. Main thread only.
/// </summary>
public sealed class LocalVoiceController : VoiceControllerBase
{
    /// <summary>Seconds of the player's first clip.</summary>
    public static int RecordMaxLength = 40;

    /// <summary>Drop threshold of <see cref="VoiceDropRule"/>.</summary>
    public float PacketLoss = 0.1f;

    /// <summary>Whether the end of the recording builds the blob.</summary>
    public bool isCallBack = true;

    /// <summary>Seconds of the last recording that built its blob.</summary>
    public int recordLength;

    FastList<VoicePacketWrapper> voiceArr = FastList<VoicePacketWrapper>.Obtain();

    public override bool IsLocal => true;

    /// <summary>Frames kept so far in this recording.</summary>
    internal FastList<VoicePacketWrapper> Frames => voiceArr;

    /// <summary>Where the drop rule's draws come from.</summary>
    internal Func<float> NextDraw { get; set; } = VoiceDropRule.UniformDraw;

    public void StartRecording() => microphone?.StartRecording();

    /// <param name="callBack">Whether this recording's end builds its blob.</param>
    public void StopRecording(bool callBack)
    {
        isCallBack = callBack;
        microphone?.StopRecording();
    }

    /// <summary>The blob's clip; see <see cref="VoiceControllerBase.DecodeBlob"/>.</summary>
    public AudioClip? Decode(byte[] allData, int seconds) => DecodeBlob(seconds, allData);

    public IAudioPlayer? GetSpeaker() => speaker;

    /// <summary>As the recorder's: 1 is narrowband, 3 ultra-wideband, any other level wideband; from the next start on.</summary>
    public void SetMicphoneRecordingMode(int level)
    {
        if (microphone is MicrophoneInputDevice device)
        {
            device.Mode = MicrophoneInputDevice.ModeOfLevel(level);
        }
    }

    /// <summary>As the recorder's: seconds the capture holds, from the next start on.</summary>
    public void SetMaxRecordingTime(int recordingTime)
    {
        if (microphone is MicrophoneInputDevice device)
        {
            device.maxRecordTime = recordingTime;
        }
    }

    /// <summary>Two upper-case hexadecimal digits per byte; empty text for none.</summary>
    public static string ToHexString(byte[]? bytes) => bytes is null || bytes.Length == 0 ? string.Empty : Convert.ToHexString(bytes);

    /// <summary>
    /// The bytes of the hexadecimal digits in <paramref name="hexString"/>, two digits a byte.
    /// Every other character is counted in <paramref name="discarded"/>, and so is a last digit
    /// without a partner.
    /// </summary>
    public static byte[] GetBytes(string hexString, out int discarded)
    {
        ArgumentNullException.ThrowIfNull(hexString);
        discarded = 0;
        int digits = 0;
        foreach (char c in hexString)
        {
            if (char.IsAsciiHexDigit(c))
            {
                digits++;
            }
            else
            {
                discarded++;
            }
        }
        if (digits % 2 != 0)
        {
            discarded++;
        }
        var bytes = new byte[digits / 2];
        int high = -1;
        int at = 0;
        foreach (char c in hexString)
        {
            if (at == bytes.Length)
            {
                break;
            }
            if (!char.IsAsciiHexDigit(c))
            {
                continue;
            }
            int value = HexValue(c);
            if (high < 0)
            {
                high = value;
            }
            else
            {
                bytes[at++] = (byte)(high << 4 | value);
                high = -1;
            }
        }
        return bytes;
    }

    /// <summary>A hexadecimal number, blanks around it allowed, as a byte; other text or a value above 255 fails.</summary>
    /// <exception cref="FormatException">Not a hexadecimal number.</exception>
    /// <exception cref="OverflowException">Above 255.</exception>
    public static byte HexToByte(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        return byte.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }

    /// <summary>The kept frames as a blob, as the recorder builds it.</summary>
    internal byte[] BuildBlob() => VoiceBlob.Build(voiceArr);

    protected override void RecordingStart()
    {
        base.RecordingStart();
        voiceArr.Release();
        voiceArr = FastList<VoicePacketWrapper>.Obtain();
        isCallBack = true;
    }

    protected override void OnAudioDataEncoded(VoicePacketWrapper encodedFrame)
    {
        if (!VoiceDropRule.Drops(NextDraw(), PacketLoss))
        {
            voiceArr.Enqueue(encodedFrame);
        }
    }

    /// <summary>Builds the blob to try the writer, then drops it: a loop-back has nobody to send it to.</summary>
    protected override void RecordingEnd(int length)
    {
        if (!isCallBack)
        {
            return;
        }
        recordLength = length;
        EngineLog.Info("RecordingEnd copy start");
        BuildBlob();
        voiceArr.Release();
        voiceArr = FastList<VoicePacketWrapper>.Obtain();
    }

    static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
