-- The game server's announcements. The server pushes a "sample.Notice" on its own (after each
-- sign-in, and whenever it has news); the newest one's title shows in the lobby's notice bar, and
-- a click on the bar opens it in the sample's own dialog (Assets/UI/Lobby/NoticeDialog.view.json),
-- which its OK button closes. The dialog's backdrop takes every click meant for the lobby beneath.
local pb = require("pb")
local widgets = require("Widgets")

local Notices = {}

-- The command the game server pushes notices on.
Notices.COMMAND = 1003

local DIALOG = "Assets/UI/Lobby/NoticeDialog.view.json"

local lobby = nil
local latest = nil
local dialog = nil
local barId = nil
local okId = nil

local function close()
  if dialog == nil then
    return
  end
  -- Destroying the view undoes its button's binding too.
  EngineObject.Destroy(dialog)
  dialog = nil
  okId = nil
end

local function open()
  if latest == nil or dialog ~= nil then
    return
  end
  dialog = VersionManager.LoadAndInstance(DIALOG, "NoticeDialog", IMO.UIRoot)
  widgets.SetText(dialog, "Title", latest.title or "")
  widgets.SetText(dialog, "Text", latest.text or "")
  okId = UITools.AddEvtArg(dialog, "OkButton", "sample.noticeOk", "onClick")
  Logger.Infor("Sample content: notice " .. tostring(latest.id) .. " opened")
end

function Notices.Start(lobbyView)
  lobby = lobbyView
  barId = UITools.AddEvtArg(lobby, "NoticeBar", "sample.noticeBar", "onClick")
end

function Notices.OnEvent(id)
  if id == barId then
    open()
    return true
  elseif okId ~= nil and id == okId then
    close()
    return true
  end
  return false
end

function Notices.OnSocket(cmd, err, body)
  if cmd ~= Notices.COMMAND then
    return false
  end
  latest = pb.decode("sample.Notice", body)
  widgets.SetText(lobby, "NoticeBar/Label", "Notice: " .. (latest.title or "") .. "  (click to read)")
  Logger.Infor("Sample content: the game server pushed notice " .. tostring(latest.id) .. ": " .. tostring(latest.title))
  return true
end

return Notices
