-- The sample Color Game room. Rolls of three dice are recorded in the background as soon as the
-- lobby opens; the lobby's "Roll the dice" button asks the game server (tools/DevServer) for a
-- round, and its answer, the three colours ("red,blue,green"), is shown by replaying a stocked
-- roll in a room re-skinned with those colours. A few seconds after the dice rest the lobby is back.
local ColorGame = {}

-- The game server's round request and answer.
ColorGame.COMMAND = 2101
-- The transport's notice that the connection is gone: an answer asked for will not come.
local DISCONNECTED = 60002
-- Rolls kept ready, so a round shows the moment its colours arrive.
local STOCK = 3
local THREE_DICE = 3
-- Seconds the resting dice stay on screen.
local SHOW_AFTER_END = 3

local lobby = nil
local room = nil
local rolls = {}
local asked = false
local showing = false
local shownFor = 0
local contacts = 0

function ColorGame.Attach(lobbyView)
  lobby = lobbyView
  ColorGameDataGenerater.GetData(STOCK, THREE_DICE)
end

-- Asks the game server for a round; kept while one shows, one is asked for or no roll is ready.
function ColorGame.Request()
  if showing or asked then
    return
  end
  if #rolls == 0 then
    Logger.Warning("Sample Color Game: no roll is recorded yet")
    return
  end
  asked = true
  Norvale.TCP.TcpClient.sendPbf(ColorGame.COMMAND, "")
end

local function show(colours)
  local roll = table.remove(rolls, 1)
  ColorGameDataGenerater.GetData(1, THREE_DICE)
  if room == nil then
    room = ColorGameSceneTemplate.Build(nil, false, THREE_DICE)
    room:SetIsGameRoom(true, THREE_DICE)
  end
  contacts = 0
  room:DoRestar(roll, colours)
  if lobby ~= nil then
    UITools.ShowHide(lobby, false)
  end
  showing = true
  shownFor = 0
  Logger.Infor("Sample Color Game: replaying a roll as " .. colours)
end

local function leave()
  room:DestroySelf()
  room = nil
  showing = false
  if lobby ~= nil then
    UITools.ShowHide(lobby, true)
  end
  Logger.Infor(string.format("Sample Color Game: round over, %d contacts", contacts))
end

function ColorGame.Update(deltaTime)
  if showing and room:isGameStop() then
    shownFor = shownFor + deltaTime
    if shownFor > SHOW_AFTER_END then
      leave()
    end
  end
end

-- Notices of the scripts' UI entry: finished rolls and the room's contacts; false for others.
function ColorGame.OnNotify(id, value)
  if id == "OnGetColorGameData" then
    rolls[#rolls + 1] = value
    return true
  end
  if id == "OnContactEnter" then
    contacts = contacts + 1
    return true
  end
  return false
end

-- The game server's answer; false for packets of other commands.
function ColorGame.OnSocket(cmd, err, body)
  if cmd ~= ColorGame.COMMAND then
    if cmd == DISCONNECTED then
      asked = false
    end
    return false
  end
  asked = false
  if err ~= 0 then
    Logger.Warning("Sample Color Game: the game server refused the round, error " .. tostring(err))
    return true
  end
  show(body)
  return true
end

return ColorGame
