-- A voice message recorded, packed, decoded and played back on this device: what a chat would do
-- with the other player's phone in between. The recorder tells its start and its finish through
-- the native event funnel; the finished message is a VoiceData (whole seconds and the blob of
-- Speex frames). On a desktop without a microphone the host records from a WAV file instead.
local VoiceMessage = {}

local START_LISTENER = "sample.voiceStart"
local FINISH_LISTENER = "sample.voiceFinish"
local RECORD_SECONDS = 3

local recorder = nil
local recording = false
local playing = false

-- The blob is records back to back, each starting with its own length in bytes.
local function countFrames(blob)
  local frames, at = 0, 1
  while at <= #blob do
    frames = frames + 1
    at = at + blob:byte(at)
  end
  return frames
end

function VoiceMessage.Start()
  SDKMgr.Instance:RegisterOperateType("OnRecordingStart", START_LISTENER)
  SDKMgr.Instance:RegisterOperateType("OnRecordingFinish", FINISH_LISTENER)
  recorder = MicrophoneManager.Instance()
  Logger.Infor("Sample voice: recording " .. RECORD_SECONDS .. " s")
  recorder:TryStartRecording()
end

function VoiceMessage.Update()
  if recording and recorder:CalcEndTime() >= RECORD_SECONDS then
    recording = false
    recorder:FinishRecording()
  end
  if playing and not recorder.AudioOutputDevice.PlayingSound then
    playing = false
    Logger.Infor(string.format("Sample voice: playback over after %.1f s", recorder:CalcEndTime()))
  end
end

-- Answers true for the recorder's events, which it handles.
function VoiceMessage.OnNotify(listenerId, args)
  if listenerId == START_LISTENER then
    recorder:RecordeStartTime()
    recording = true
    Logger.Infor("Sample voice: recording started " .. tostring(args[1]))
    return true
  end
  if listenerId ~= FINISH_LISTENER then
    return false
  end
  local message = args[1]
  local blob = message.byteData
  Logger.Infor(string.format("Sample voice: recorded %d s in %d frames (%d bytes)", message.length, countFrames(blob), #blob))
  local clip = recorder:Decode(message.length, blob)
  recorder.AudioOutputDevice:Play("")
  recorder:RecordeStartTime()
  playing = true
  Logger.Infor(string.format("Sample voice: playing the decoded clip, %d samples at %d Hz", clip.Samples, clip.Frequency))
  return true
end

return VoiceMessage
