-- The crash-line chart (view Assets/UI/CrashLine/CrashLineView.view.json), opened and closed
-- with the C key. While it is open it plays crash rounds that the development server deals: it
-- asks the game server for round 1, 2, 3, ... (command 3101, the round number as the body),
-- and plays each answer's curve at the pace it was dealt, one point at a time into the chart's
-- CrashLiner, showing the multiplier as it climbs. At the crash point the round stops, and the
-- next one is asked for a moment later. When no round comes (no game server), the chart draws
-- the straight run of points that CrashLiner generates between two markers of the view.
local widgets = require("Widgets")
local cjson = require("cjson")

local CrashLine = {}

local VIEW = "Assets/UI/CrashLine/CrashLineView.view.json"
local KEY = "c"
local LISTENER = "sample.crashLineKey"
local ROUND_COMMAND = 3101
-- Chart units per second and per multiplier step above 1x (the view's grid lines are 3.5 apart).
local UNITS_PER_SECOND = 3.5
local UNITS_PER_STEP = 3.5
local NEXT_ROUND_DELAY = 2.5
local NO_SERVER_AFTER = 3

local view, liner, multiplierLabel, statusLabel
local roundNumber = 0
local round = nil        -- the round being played: its points, and the next one to show
local clock = 0          -- seconds since the round began, or since the request was sent
local waiting = false    -- a round was asked for and has not come

local function requestRound()
  roundNumber = roundNumber + 1
  round = nil
  waiting = true
  clock = 0
  Norvale.TCP.TcpClient.sendPbf(ROUND_COMMAND, tostring(roundNumber))
  statusLabel.text = string.format("Round %d: waiting for the game server", roundNumber)
end

local function open()
  view = VersionManager.LoadAndInstance(VIEW, "CrashLineView", IMO.UIRoot)
  liner = widgets.Component(UITools.GetNode("Chart/Liner", view), "CrashLiner")
  multiplierLabel = widgets.Component(UITools.GetNode("Multiplier", view), "Label")
  statusLabel = widgets.Component(UITools.GetNode("Status", view), "Label")
  roundNumber = 0
  requestRound()
  Logger.Infor("Sample crash line: opened")
end

local function close()
  EngineObject.Destroy(view)
  view, liner, multiplierLabel, statusLabel = nil, nil, nil, nil
  round = nil
  waiting = false
  Logger.Infor("Sample crash line: closed")
end

-- Listens for the C key from the start; the view opens only when it is pressed.
function CrashLine.Start()
  InputManager.Instance:RegisterKey(KEY, LISTENER)
end

-- Takes the key's native event; answers whether the event was it.
function CrashLine.OnNotify(listenerId)
  if listenerId ~= LISTENER then
    return false
  end
  if view == nil then
    open()
  else
    close()
  end
  return true
end

-- Takes a round from the game server; answers whether the packet was one.
function CrashLine.OnSocket(cmd, err, body)
  if cmd ~= ROUND_COMMAND then
    return false
  end
  if view == nil or not waiting then
    return true
  end
  waiting = false
  if err ~= 0 then
    statusLabel.text = string.format("Round %d: the server refused it (%d)", roundNumber, err)
    return true
  end
  local answer = cjson.decode(body)
  round = { points = answer.points, crash = answer.crash, next = 1 }
  clock = 0
  liner:ClearLinerData()
  statusLabel.text = string.format("Round %d", answer.round)
  Logger.Infor(string.format("Sample crash line: round %d, %d points, crash at %.2fx", answer.round, #answer.points, answer.crash))
  return true
end

-- Shows the points whose time has come; at the crash asks for the next round after a pause.
function CrashLine.Update(deltaTime)
  if view == nil then
    return
  end
  clock = clock + deltaTime
  if waiting then
    if clock >= NO_SERVER_AFTER then
      waiting = false
      liner:GenerateListPoint(UITools.GetNode("Chart/Liner/From", view).LocalPosition, UITools.GetNode("Chart/Liner/To", view).LocalPosition)
      multiplierLabel.text = ""
      statusLabel.text = "No round came (is tools/DevServer running?): a generated line"
    end
    return
  end
  if round == nil then
    return
  end
  local points = round.points
  while round.next <= #points and points[round.next][1] <= clock do
    local point = points[round.next]
    liner:AddListPoint(point[1] * UNITS_PER_SECOND, (point[2] - 1) * UNITS_PER_STEP)
    multiplierLabel.text = string.format("%.2fx", point[2])
    round.next = round.next + 1
  end
  if round.next > #points then
    if not round.crashed then
      round.crashed = true
      round.crashedAt = clock
      statusLabel.text = string.format("Round %d crashed at %.2fx", roundNumber, round.crash)
    elseif clock - round.crashedAt >= NEXT_ROUND_DELAY then
      requestRound()
    end
  end
end

-- The chart is open (the tests and the status line ask).
function CrashLine.IsOpen()
  return view ~= nil
end

return CrashLine
