-- The newer revision's additions to the lobby: its greeting line changes and a small note view
-- says that this revision arrived as an update. Only this file and the note's view differ from the
-- packaged revision, so the update downloads two small bundles.
local widgets = require("Widgets")

local Revision = {}

Revision.NUMBER = 2

local NOTE_VIEW = "Assets/UI/Lobby/UpdateNote.view.json"

function Revision.Ready(lobby)
  ContentRevision = Revision.NUMBER
  widgets.SetText(lobby, "Greeting", "Welcome back: this lobby arrived as an update")
  VersionManager.LoadAndInstance(NOTE_VIEW, "UpdateNote", lobby)
  Logger.Infor("Sample content revision " .. Revision.NUMBER .. " ready")
end

return Revision
