using Host.App;
using Platform.Android;
using Platform.Audio;
using Platform.Engine;
using Platform.Scripting;
using Quillmark.VoIP;

namespace Host.Voice;

/// <summary>
/// The single voice recorder the scripts use: one message at a time from the microphone, thinned
/// by the drop rule, packed into a blob and delivered with its whole seconds as "OnRecordingFinish"
/// through the native event funnel; <see cref="Decode"/> turns a received blob back into a clip.
/// It lives on its own node, kept across scene loads, beside its device and player. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class MicrophoneManager : VoiceControllerBase
{
    const string NodeName = "MicrophoneManager";
    const string UtilClass = "com.lumetra.util.Util";
    const string StartNotice = """{"stateCode":"0"}""";

    static MicrophoneManager? _instance;

    FastList<VoicePacketWrapper> voiceArr = FastList<VoicePacketWrapper>.Obtain();
    bool needFinishCallBack = true;
    NativeModule? _nativeMoudle;

    /// <summary>Drop threshold: a frame goes when its draw from 0 to 1 is at or below it.</summary>
    public float PacketLoss = 0.1f;

    public override bool IsLocal => true;

    /// <summary>Where the drop rule's draws come from: uniform from 0 to 1, both ends included.</summary>
    internal Func<float> NextDraw { get; set; } = VoiceDropRule.UniformDraw;

    /// <summary>Frames kept so far in this recording.</summary>
    internal FastList<VoicePacketWrapper> Frames => voiceArr;

    // Looked up by name until found, then kept.
    NativeModule? nativeMoudle => _nativeMoudle ??= VidorIrazud.Instance?.FindModule<NativeModule>(NativeModule.ModuleName);

    /// <summary>
    /// The recorder; the first call (or the first after it was destroyed) makes its node, kept
    /// across scene loads, with the device, the player and the recorder added in that order.
    /// </summary>
    public static MicrophoneManager Instance()
    {
        if (EngineObject.IsNone(_instance))
        {
            var node = new Node(NodeName);
            node.MarkKeepAcrossLoads();
            node.AddComponent<MicrophoneInputDevice>();
            node.AddComponent<ClipAudioPlayer>();
            _instance = node.AddComponent<MicrophoneManager>();
        }
        return _instance!;
    }

    /// <summary>Starts a recording; "OnRecordingStart" tells the scripts when it has begun.</summary>
    public void TryStartRecording() => microphone?.StartRecording();

    /// <summary>Ends the recording and delivers it.</summary>
    public void FinishRecording()
    {
        needFinishCallBack = true;
        microphone?.StopRecording();
    }

    /// <summary>Ends the recording without delivering it.</summary>
    public void CancelRecording()
    {
        needFinishCallBack = false;
        microphone?.StopRecording();
    }

    /// <summary>1 is narrowband, 3 ultra-wideband, any other level wideband; from the next start on.</summary>
    public void SetMicphoneRecordingMode(int level)
    {
        if (microphone is MicrophoneInputDevice device)
        {
            device.Mode = MicrophoneInputDevice.ModeOfLevel(level);
        }
    }

    /// <summary>Seconds the capture holds, from the next start on.</summary>
    public void SetMaxRecordingTime(int recordingTime)
    {
        if (microphone is MicrophoneInputDevice device)
        {
            device.maxRecordTime = recordingTime;
        }
    }

    /// <summary>
    /// The clip of a received message; see <see cref="VoiceControllerBase.DecodeBlob"/> for how the
    /// seconds are believed. The clip belongs to the player: the next decode replaces it.
    /// </summary>
    public AudioClip? Decode(int seconds, byte[] allData) => DecodeBlob(seconds, allData);

    /// <summary>Creation hook: the wiring of the base, and the recorder made the one <see cref="Instance"/> answers.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (EngineObject.IsNone(_instance))
        {
            _instance = this;
        }
    }

    /// <summary>Destroy hook: the device is unbound and stopped first, so nothing is delivered.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
        voiceArr.Release();
        voiceArr = FastList<VoicePacketWrapper>.Obtain();
    }

    protected override void RecordingStart()
    {
        base.RecordingStart();
        voiceArr.Release();
        voiceArr = FastList<VoicePacketWrapper>.Obtain();
        needFinishCallBack = true;
        try
        {
            Module().NotifyHandle("OnRecordingStart", StartNotice);
        }
        catch (Exception e)
        {
            EngineLog.Warning(e.Message);
        }
    }

    /// <summary>No device to record from: the phone is asked for the permission, every time.</summary>
    protected override void NoRecordingPermission()
    {
        using var util = new AndroidJavaClass(UtilClass);
        util.CallStatic("RequestRecordPermission");
    }

    protected override void OnAudioDataEncoded(VoicePacketWrapper encodedFrame)
    {
        if (!VoiceDropRule.Drops(NextDraw(), PacketLoss))
        {
            voiceArr.Enqueue(encodedFrame);
        }
    }

    /// <summary>Delivers the kept frames as one blob with the seconds; a listener's failure reaches whoever finished the recording.</summary>
    protected override void RecordingEnd(int length)
    {
        if (!needFinishCallBack)
        {
            return;
        }
        try
        {
            var message = new VoiceData(length, VoiceBlob.Build(voiceArr));
            Module().NotifyHandle("OnRecordingFinish", message);
        }
        finally
        {
            voiceArr.Release();
            voiceArr = FastList<VoicePacketWrapper>.Obtain();
        }
    }

    NativeModule Module() =>
        nativeMoudle ?? throw new InvalidOperationException("The native event module is not registered yet; the voice event is lost.");
}
