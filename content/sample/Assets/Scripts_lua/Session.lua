-- The player's session in the lobby. Once the SDK has signed the player in (its answer carries the
-- user id and a session token) and the TCP channel is open, the lobby signs in to the game server
-- with a protocol-buffers message (the types come out of Assets/Proto/Lobby.pb, loaded into the
-- "pb" module) and shows who it is and how many coins they have. The lobby's jackpot comes from
-- the web service over HTTP, at the server address the hot-update record names, asked again every
-- half minute. The player line shows both.
local cjson = require("cjson")
local pb = require("pb")
local widgets = require("Widgets")

local Session = {}

-- The game server's sign-in request and answer.
Session.LOGIN_COMMAND = 1001
-- The transport's notice that the connection is gone.
local DISCONNECTED = 60002

local PROTO = "Assets/Proto/Lobby.pb"
local JACKPOT_REQUEST = "sample.jackpot"
local JACKPOT_EVERY = 30

local lobby = nil
local account = nil
local connected = false
local signedIn = false
local player = nil
local refused = nil
local jackpot = nil
local untilJackpot = nil

local function show()
  local text
  if player ~= nil then
    text = string.format("Signed in as %s · %s coins", player.player or "?", widgets.Thousands(player.coins or 0))
  elseif refused ~= nil then
    text = "Game server refused the sign-in: " .. refused
  elseif not connected then
    text = "Game server: not reachable"
  else
    text = "Game server: signing in"
  end
  if jackpot ~= nil then
    text = text .. " · jackpot " .. jackpot
  end
  widgets.SetText(lobby, "PlayerLine", text)
end

-- The web service's address ends in "/"; a run without a record (offline) has none.
local function serverUrl()
  local record = AppData.HotUpdateData
  if record == nil or record.ServerURL == nil or record.ServerURL == "" then
    return nil
  end
  return record.ServerURL
end

local function askJackpot()
  untilJackpot = JACKPOT_EVERY
  local url = serverUrl()
  if url == nil then
    jackpot = "unavailable"
    return
  end
  Norvale.Net.ZentiroHttpClient.getInstance():get(JACKPOT_REQUEST, url .. "lobby/jackpot")
end

-- Sends the sign-in once both the SDK's answer and the connection are there.
local function signIn()
  if signedIn or account == nil or not connected then
    return
  end
  signedIn = true
  local body = pb.encode("sample.LoginRequest", {
    user_id = account.userId or "",
    token = account.token or "",
    language = MultiLanguageUtil.GetPlayerLanguageShort(),
    revision = ContentRevision or 0,
  })
  Norvale.TCP.TcpClient.sendPbf(Session.LOGIN_COMMAND, body)
  Logger.Infor("Sample content: signing in to the game server")
end

function Session.Start(lobbyView)
  lobby = lobbyView
  local ok, err = pb.load(VersionManager.LoadBytes(PROTO))
  if not ok then
    Logger.Error("Sample content: the lobby's message types did not load: " .. tostring(err))
  end
end

-- The SDK's sign-in answer (a decoded table).
function Session.SignedIn(answer)
  account = answer
  signIn()
end

-- The TCP channel has been asked to connect; packets sent from now on go out once it is open.
function Session.Connected()
  connected = true
  signIn()
end

function Session.Update(deltaTime)
  if untilJackpot == nil then
    return
  end
  untilJackpot = untilJackpot - deltaTime
  if untilJackpot <= 0 then
    askJackpot()
  end
end

function Session.OnSocket(cmd, err, body)
  if cmd == Session.LOGIN_COMMAND then
    local reply = pb.decode("sample.LoginReply", body)
    if (reply.code or 0) == 0 then
      player = reply
      Logger.Infor(string.format("Sample content signed in to the game server as %s with %s coins", tostring(reply.player), tostring(reply.coins)))
      askJackpot()
    else
      refused = reply.message or tostring(reply.code)
      Logger.Warning("Sample content: the game server refused the sign-in: " .. refused)
    end
    show()
    return true
  elseif cmd == DISCONNECTED then
    connected = false
    player = nil
    show()
  end
  return false
end

-- HTTP replies: the jackpot's JSON, or a failed request's text under "error:" and the request's id.
function Session.OnHttp(id, reply)
  if id == "error:" .. JACKPOT_REQUEST then
    jackpot = "unavailable"
    Logger.Warning("Sample content: no jackpot from the web service: " .. tostring(reply))
    show()
    return true
  elseif id ~= JACKPOT_REQUEST then
    return false
  end
  local ok, answer = pcall(cjson.decode, reply)
  if ok and type(answer) == "table" and tonumber(answer.jackpot) ~= nil then
    jackpot = widgets.Thousands(answer.jackpot)
  else
    jackpot = "unavailable"
  end
  show()
  return true
end

return Session
