-- The sample game: the smallest script that uses the host's script interface for real.
-- It logs a start line, counts frames and shows the count on screen, and listens for a native
-- event that the desktop build raises with the F8 key.
local cjson = require("cjson")

LuaAPI = LuaAPI or {}
LuaAPI.UI = LuaAPI.UI or {}
LuaAPI.Native = LuaAPI.Native or {}
LuaAPI.Tcp = LuaAPI.Tcp or {}
LuaAPI.Http = LuaAPI.Http or {}

local DEBUG_KEY_LISTENER = "sample.debugKey"

local frames = 0
local elapsed = 0
local lastEvent = "press F8"

local function refresh()
  StatusOverlay.SetLine(string.format("Script frames: %d   time: %.1f s   native event: %s", frames, elapsed, lastEvent))
end

function Main()
  Logger.Infor("Sample content started")
  SDKMgr.Instance:RegisterOperateType("OnDebugKey", DEBUG_KEY_LISTENER)
  refresh()
end

function LuaAPI.GameUpdate(deltaTime, unscaledDeltaTime)
  frames = frames + 1
  elapsed = elapsed + deltaTime
  refresh()
end

function LuaAPI.Native.OnNotify(listenerId, args)
  if listenerId ~= DEBUG_KEY_LISTENER then
    return
  end
  local event = cjson.decode(args[1])
  lastEvent = string.format("%s #%d", event.Method, event.count)
  Logger.Infor("Sample content received " .. args[1])
  refresh()
end
