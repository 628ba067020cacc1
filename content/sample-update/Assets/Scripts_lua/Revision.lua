-- The newer revision's additions to the lobby: its greeting line changes, a small note view says
-- that this revision arrived as an update, and the lobby plays music that came with it. Only this
-- file, the note's view and the music differ from the packaged revision, so the update downloads
-- two bundles: the scripts and the views with the music (big enough for the loading view to show
-- the download's progress).
local widgets = require("Widgets")

local Revision = {}

Revision.NUMBER = 2

local NOTE_VIEW = "Assets/UI/Lobby/UpdateNote.view.json"
local MUSIC = "Assets/UI/Audio/LobbyMusic.wav"

function Revision.Ready(lobby)
  ContentRevision = Revision.NUMBER
  widgets.SetText(lobby, "Greeting", "Welcome back: this lobby arrived as an update")
  local note = VersionManager.LoadAndInstance(NOTE_VIEW, "UpdateNote", lobby)
  local player = widgets.Component(UITools.GetNode("Music", note), "AudioSource")
  local music = VersionManager.LoadAudioClip(MUSIC)
  if player ~= nil and music ~= nil then
    player.clip = music
    player:Play()
    Logger.Infor("Sample content: the lobby music plays")
  end
  Logger.Infor("Sample content revision " .. Revision.NUMBER .. " ready")
end

return Revision
