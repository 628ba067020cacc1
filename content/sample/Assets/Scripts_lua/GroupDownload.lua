-- The "Extras" group: content the app does not ship, fetched from the content server in the
-- background once the lobby is open (content.json puts Assets/Extras in it). Its progress shows
-- in the status line; when the group is complete the host says so through the native funnel
-- ("DonwloadFinish", spelled so, with the group's name), and the group's panel is loaded out of
-- the downloaded bundle into the lobby. A group downloaded on an earlier run is complete at start.
local cjson = require("cjson")

local GroupDownload = {}

local GROUP = "Extras"
local PANEL = "Assets/Extras/ExtrasPanel.view.json"
local LISTENER = "sample.groupDownload"

local lobby = nil
local panel = nil

local function openPanel()
  if panel ~= nil then
    return
  end
  panel = VersionManager.LoadAndInstance(PANEL, "ExtrasPanel", lobby)
  Logger.Infor("Sample: the Extras panel came out of the downloaded group")
end

-- Queues the group's download (or opens its panel at once when it is already here).
function GroupDownload.Start(lobbyView)
  lobby = lobbyView
  SDKMgr.Instance:RegisterOperateType("DonwloadFinish", LISTENER)
  if VersionManager.IsDownloaded(GROUP) then
    openPanel()
    return
  end
  VersionManager.Download(GROUP, false)
  Logger.Infor("Sample: downloading the Extras group in the background")
end

-- Takes the native events of the download; answers whether the event was one of them.
function GroupDownload.OnNotify(listenerId, args)
  if listenerId ~= LISTENER then
    return false
  end
  local event = cjson.decode(args[1])
  if event.group == GROUP then
    openPanel()
  end
  return true
end

-- The group's state for the status line: waiting, a percentage, done or failed.
function GroupDownload.Text()
  local status = VersionManager.GetDownloadProgress(GROUP)
  if status >= 100 then
    return "Extras: downloaded"
  end
  if not VersionManager.IsDownloading(GROUP) then
    return "Extras: failed (is the content server running?)"
  end
  if status == 0 then
    return "Extras: waiting"
  end
  return string.format("Extras: %d%%", math.floor(status * 100))
end

return GroupDownload
