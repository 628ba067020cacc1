-- The newer revision's additions to the lobby: its greeting line changes and a small note view
-- says that this revision arrived as an update. Only this file and the note's view differ from the
-- packaged revision, so the update downloads two small bundles.
local Revision = {}

Revision.NUMBER = 2

local NOTE_VIEW = "Assets/UI/Lobby/UpdateNote.view.json"

local function labelOf(node)
  if node == nil then
    return nil
  end
  for _, c in ipairs(node.Components) do
    if Binding.ClassName(c) == "Label" then
      return c
    end
  end
  return nil
end

function Revision.Ready(lobby)
  ContentRevision = Revision.NUMBER
  local greeting = labelOf(UITools.GetNode("Greeting", lobby))
  if greeting ~= nil then
    greeting.text = "Welcome back: this lobby arrived as an update"
  end
  VersionManager.LoadAndInstance(NOTE_VIEW, "UpdateNote", lobby)
  Logger.Infor("Sample content revision " .. Revision.NUMBER .. " ready")
end

return Revision
