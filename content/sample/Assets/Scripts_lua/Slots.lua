-- The sample slot machine. The lobby's "Spin the reels" button opens the 5 x 3 machine over the
-- lobby (once) and spins its five reels; the game server (tools/DevServer) decides where they stop
-- and answers with three symbols a reel, bottom row first, and each reel is stopped on its own.
-- The machine tells this module through its "SlotSpinEnd" event when the last reel is at rest;
-- only then can the button spin again.
local cjson = require("cjson")

local Slots = {}

-- The game server's spin request and answer.
Slots.COMMAND = 2002
-- The transport's notice that the connection is gone: an answer asked for will not come.
local DISCONNECTED = 60002

local VIEW = "Assets/UI/Slots/SlotMachine.view.json"
-- The strip every reel loops over; each name is a symbol of the machine's catalogue.
local STRIP = { "A", "B", "C", "D", "E", "A", "C", "E", "B", "D", "A", "E" }

local lobby = nil
local view = nil
local machine = nil
local endId = 0
local spinning = false
local spinsSeen = 0

function Slots.Attach(lobbyView)
  lobby = lobbyView
end

local function open()
  view = VersionManager.LoadAndInstance(VIEW, lobby)
  machine = SlotsController.FromNode(view)
  local reels = machine.slotReels
  for i = 1, #reels do
    reels[i]:InitData(STRIP, i - 1)
  end
  endId = UITools.AddEvtArg(view, "", "sample.slotsEnd", "SlotSpinEnd")
end

-- Spins every reel and asks the game server where they stop; a spin under way is kept.
function Slots.Spin()
  if spinning then
    return
  end
  if view == nil then
    open()
  end
  spinning = true
  local reels = machine.slotReels
  for i = 1, #reels do
    machine:StartReelSpin(reels[i])
  end
  Norvale.TCP.TcpClient.sendPbf(Slots.COMMAND, "")
end

-- Ends a spin the server will not answer: the reels stop where a plain spin of the strip would.
local function stopOnStrip()
  local reels = machine.slotReels
  for i = 1, #reels do
    machine:StopReelSpin(reels[i], { STRIP[1], STRIP[2], STRIP[3] })
  end
end

-- The game server's answer; false for packets of other commands.
function Slots.OnSocket(cmd, err, body)
  if cmd ~= Slots.COMMAND then
    if cmd == DISCONNECTED and spinning and machine ~= nil then
      stopOnStrip()
    end
    return false
  end
  if not spinning or machine == nil then
    return true
  end
  local ok, spin = pcall(cjson.decode, body)
  local reels = machine.slotReels
  if err ~= 0 or not ok or type(spin) ~= "table" or type(spin.reels) ~= "table" or #spin.reels ~= #reels then
    Logger.Warning("Sample slots: the game server's answer is not a spin")
    stopOnStrip()
    return true
  end
  for i = 1, #reels do
    machine:StopReelSpin(reels[i], spin.reels[i])
  end
  return true
end

-- UI events of the machine; false for others.
function Slots.OnEvent(id)
  if endId ~= 0 and id == endId then
    spinning = false
    spinsSeen = spinsSeen + 1
    Logger.Infor(string.format("Sample slots: the machine stopped (%d spins so far)", spinsSeen))
    return true
  end
  return false
end

return Slots
