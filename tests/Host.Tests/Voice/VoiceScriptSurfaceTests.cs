/*
 * Runs short Lua chunks in a real VM and compares what they return with values worked out in C#.
 * Each test gets its own headless host and VM from the field initialiser and constructor, and
 * Dispose tears both down. Objects go in as Lua globals, and results come back as an object list
 * that Number widens so that whole numbers and fractions compare alike. Members expected to be out
 * of scripts' reach are read as plain fields and must come back null.
 */
using Host.Voice;
using Platform.Engine;
using Platform.Scripting;
using Quillmark.VoIP;

namespace Host.Tests.Voice;

/// <summary>What scripts reach of the voice classes through the real VM and the generated bindings.</summary>
public sealed class VoiceScriptSurfaceTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LuaState _lua;

    public VoiceScriptSurfaceTests()
    {
        // Naming the type gets its assembly loaded before the VM below is created with
        // RegisterAllClasses.
        _ = typeof(VoiceControllerBase);
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Shutdown();
        // These settings are static and outlive the VM, so the 6 and true that a script writes
        // would otherwise carry over into later tests.
        VoiceControllerBase.Quality = 4;
        VoiceControllerBase.VBR = false;
    }

    [Fact]
    public void Scripts_make_a_voice_message_from_seconds_and_a_blob_and_read_both_back()
    {
        // Lua reads \13 as one byte of value 13, so the literal is 13 bytes long: ten up to \16,
        // then 1, 2, 3. The zeros in the middle would expose a binding that cuts strings at the
        // first null.
        var results = _lua.DoString("""
            local v = VoiceData.New(3, "\13\2\1\0\0\0\0\0\0\16\1\2\3")
            local b = v.byteData
            return v.length, #b, b:byte(1), b:byte(2), b:byte(13), #VoiceData.New().byteData
            """);

        Assert.Equal(new object?[] { 3d, 13d, 13d, 2d, 3d, 0d }, results.Select(Number));
    }

    [Fact]
    public void Scripts_set_the_codec_settings_and_reach_the_controller_members_but_not_its_inner_road()
    {
        var node = new Node("Voice");
        var input = node.AddComponent<TestVoiceInput>();
        node.AddComponent<TestVoicePlayer>();
        _lua.SetGlobal("ctl", node.AddComponent<LocalVoiceController>());
        // One step of 1.5 s is the start time the script is expected to read; 1.5 is exact in
        // float, so widening keeps it equal.
        _host.Step(1.5);

        var results = _lua.DoString("""
            local C = Quillmark.VoIP.VoiceControllerBase
            C.Quality = 6
            C.VBR = true
            ctl.Mute = true
            ctl.DebugAudio = false
            return C.Quality, C.VBR, ctl:RecordeStartTime(), ctl:CalcEndTime(), ctl.IsLocal, ctl.Mute, ctl.DebugAudio,
                ctl.AudioInputDevice ~= nil, ctl.AudioOutputDevice ~= nil, ctl.SkipFrame, ctl.ReceiveAudioData
            """);

        Assert.Equal(new object?[] { 6d, true, 1.5d, 0d, true, true, false, true, true, null, null }, results.Select(Number));
        // Reading the statics from C# shows that the script changed the real ones, not a copy
        // inside the VM.
        Assert.Equal(6, VoiceControllerBase.Quality);
        Assert.True(VoiceControllerBase.VBR);
        Assert.NotNull(input);
    }

    [Fact]
    public void Scripts_reach_the_recorder_decode_a_blob_into_its_clip_and_play_it_but_not_the_players_inner_road()
    {
        Platform.Audio.AudioDevice.Open(headless: true);
        try
        {
            var frames = FastList<VoicePacketWrapper>.Obtain();
            using (var codec = new SpeexCodec(false, 4))
            {
                var block = new BigArray<float>(320, 320);
                // The last argument is in bytes: 320 samples, or 20 ms at 16000 Hz, take 1280.
                block.CopyFrom(SpeexCodecTests.Sweep(16000, 0.02f), 0, 0, 320 * sizeof(float));
                codec.OnAudioAvailable(block);
                frames.Add(codec.GetNextEncodedFrame(16000)!.Value);
            }
            _lua.SetGlobal("blob", VoiceBlob.Build(frames));
            frames.Release();

            var results = _lua.DoString("""
                local m = MicrophoneManager.Instance()
                m.PacketLoss = 0.25
                m:SetMicphoneRecordingMode(3)
                m:SetMaxRecordingTime(30)
                local clip = m:Decode(1, blob)
                local player = m.AudioOutputDevice
                player:Play("")
                return m.PacketLoss, m.IsLocal, clip.Samples, clip.Frequency, player.PlayingSound,
                    player:GetAudioClip() == clip, MicrophoneManager.Instance() == m, player.BufferAudio, player.SetSampleRate, m.NextDraw
                """);

            // Only one 320-sample frame was encoded, yet the clip must hold 16000 samples, one
            // second at 16000 Hz.
            Assert.Equal(new object?[] { 0.25d, true, 16000d, 16000d, true, true, true, null, null, null }, results.Select(Number));
            var device = (MicrophoneInputDevice)MicrophoneManager.Instance().AudioInputDevice!;
            Assert.Equal(FrequencyMode.UltraWide, device.Mode);
            Assert.Equal(30, device.maxRecordTime);
        }
        finally
        {
            Platform.Audio.AudioDevice.Close();
        }
    }

    /// <summary>
    /// Boxed values of different numeric types are never equal, so 13L would fail against 13d;
    /// booleans, nulls and objects pass through unchanged.
    /// </summary>
    static object? Number(object? value) => value switch
    {
        long l => (double)l,
        float f => (double)f,
        int i => (double)i,
        _ => value,
    };
}
