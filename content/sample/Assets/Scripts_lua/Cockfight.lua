-- The sample cockfight. The lobby's "Watch a fight" button asks the game server (tools/DevServer)
-- for a fight; the server decides it and answers with the seed and the fight table, which this
-- module hands to the fight director (Game.SaBong.SaBongControl) in the order the director needs:
-- the fighters and the seed, their hit points, the table, the camera's fly-in, the start. The
-- fight is shown over the hidden lobby until the fight view's "Leave" button is pressed.
local cjson = require("cjson")

local Cockfight = {}

-- The game server's fight request and answer.
Cockfight.COMMAND = 2001
-- The transport's notice that the connection is gone: an answer asked for will not come.
local DISCONNECTED = 60002

local SCENE = "Assets/SaBong/Art/Prefabs/SaBongScene.prefab"
-- The catch-up speed of a fight joined late.
local CATCH_UP_SCALE = 15

local lobby = nil
local scene = nil
local boundView = nil
local leaveId = 0
local fighting = false
local asked = false
local fightsSeen = 0

local function director()
  return Game.SaBong.SaBongControl.Instance
end

-- The end handler, built with this table as its self: the director calls it once per fight.
local watcher = {}

function watcher:OnEnd()
  fightsSeen = fightsSeen + 1
  Logger.Infor(string.format("Sample cockfight over (%d so far)", fightsSeen))
end

-- The lobby view the fight hides while it shows.
function Cockfight.Attach(lobbyView)
  lobby = lobbyView
end

-- Asks the game server for a fight; its answer comes to OnSocket. A fight already shown, or one
-- already asked for, is kept.
function Cockfight.Request()
  if fighting or asked then
    return
  end
  asked = true
  Norvale.TCP.TcpClient.sendPbf(Cockfight.COMMAND, "")
end

-- Binds the view's "Leave" button once per view: the view lives as long as its director.
local function bindLeave(view)
  if view == boundView then
    return
  end
  boundView = view
  leaveId = UITools.AddEvtArg(view, "ExitButton", "sample.fightLeave", "onClick")
end

function Cockfight.Start(fight)
  if director() == nil then
    scene = VersionManager.LoadAndInstance(SCENE)
  end
  local d = director()
  d.OnBattbleEnd = Game.SaBong.SaBongControl.OnBattbleEndDelegate(watcher.OnEnd, watcher)
  -- true means sound on while the fight is shown.
  d.isMute = true
  d:ResetGame(fight.cock1, fight.cock2, fight.seed)
  d:InitCockData(0, fight.hp1, 1, 2, 1)
  d:InitCockData(1, fight.hp2, 1, 2, 1)
  local length = d:InitAttackList(fight.battle)
  d:PlayBattleEnterAnim()
  d:StartBattle(fight.joined or 0, CATCH_UP_SCALE)
  d:Show(true)
  bindLeave(d.UiView)
  if lobby ~= nil then
    UITools.ShowHide(lobby, false)
  end
  fighting = true
  Logger.Infor(string.format("Sample cockfight: seed %d, %d strikes over %.1f s", fight.seed, #fight.battle.battleResult, length))
end

function Cockfight.Leave()
  local d = director()
  if d ~= nil then
    d:GameOver()
    d:Exit()
  end
  if lobby ~= nil then
    UITools.ShowHide(lobby, true)
  end
  fighting = false
end

-- The game server's answer; false for packets of other commands.
function Cockfight.OnSocket(cmd, err, body)
  if cmd ~= Cockfight.COMMAND then
    if cmd == DISCONNECTED then
      asked = false
    end
    return false
  end
  asked = false
  if err ~= 0 then
    Logger.Warning("Sample cockfight: the game server refused the fight, error " .. tostring(err))
    return true
  end
  local ok, fight = pcall(cjson.decode, body)
  if not ok or type(fight) ~= "table" or type(fight.battle) ~= "table" then
    Logger.Warning("Sample cockfight: the game server's answer is not a fight")
    return true
  end
  Cockfight.Start(fight)
  return true
end

-- UI events of the fight view; false for others.
function Cockfight.OnEvent(id)
  if leaveId ~= 0 and id == leaveId then
    Cockfight.Leave()
    return true
  end
  return false
end

return Cockfight
