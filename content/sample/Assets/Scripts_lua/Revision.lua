-- What this revision of the content adds to the lobby once it is open. The packaged revision adds
-- nothing; a newer revision served by the content server replaces this file (content/sample-update),
-- so the lobby shows which revision the app is running after an update.
local Revision = {}

Revision.NUMBER = 1

function Revision.Ready(lobby)
  ContentRevision = Revision.NUMBER
  Logger.Infor("Sample content revision " .. Revision.NUMBER .. " ready")
end

return Revision
