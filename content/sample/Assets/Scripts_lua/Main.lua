-- The sample game: one script that uses the host's script interface for real, and the one a
-- content developer copies to start. It opens the lobby view out of the content's bundles, signs in
-- through the SDK call layer (the answer comes back as a native event) and then to the game server,
-- logs the links that open the app, loads a rewarded ad, shows a frame counter and the game
-- server's echo in the status line, and listens for a native event that the desktop build raises
-- with the F8 key.
--
-- Each of the lobby's pieces lives in a module of its own with the same small shape: Start(lobby)
-- once the lobby is open, and any of Update(deltaTime), OnEvent(id), OnNotify(listenerId, args),
-- OnUiNotify(id, ...) and OnSocket(cmd, err, body), each answering true when the event was its
-- own (and OnHttp(id, reply) for HTTP replies). The host's entry functions at the bottom hand every
-- event to the modules in turn.
--   Session        the game server's sign-in (a protocol-buffers packet) and the jackpot over HTTP
--   Notices        notices the game server pushes: the notice bar, and a dialog to read them in
--   GroupDownload  the optional "Extras" group, downloaded in the background
--   VoiceMessage   records three seconds of voice, decodes the message and plays it back
--   CrashLine      the C key: a crash-line chart fed with rounds by the development server
--   CoinFlight     the coin flies along a recorded tween clip to its target and back
--   LobbyEffects   a sparkle, a glitter of particles and a mascot skeleton in a clipped panel
--   Cockfight      the "Watch a fight" button: a fight from the game server in the 3D arena
--   Slots          the "Spin the reels" button: five reels stopping where the server says
--   ColorGame      the "Roll the dice" button: a recorded roll replayed in the server's colours
--   Periphery      the P key: a 1,000-row list, a carousel, a guided step, a blurred backdrop
local cjson = require("cjson")
local groupDownload = require("GroupDownload")
local voiceMessage = require("VoiceMessage")
local crashLine = require("CrashLine")
local revision = require("Revision")
local session = require("Session")
local notices = require("Notices")
local coinFlight = require("CoinFlight")
local lobbyEffects = require("LobbyEffects")
local cockfight = require("Cockfight")
local slots = require("Slots")
local colorGame = require("ColorGame")
local periphery = require("Periphery")

LuaAPI = LuaAPI or {}
LuaAPI.UI = LuaAPI.UI or {}
LuaAPI.Native = LuaAPI.Native or {}
LuaAPI.Tcp = LuaAPI.Tcp or {}
LuaAPI.Http = LuaAPI.Http or {}

local DEBUG_KEY_LISTENER = "sample.debugKey"
local SIGN_IN_LISTENER = "sample.signIn"
local LINK_LISTENER = "sample.link"
local AD_LISTENER = "sample.ad"
local REWARDED_PLACEMENT = "sample.rewarded"

-- The loopback game server that ./run starts beside the host (tools/DevServer) echoes every packet;
-- ./run passes its port in TESSERA_GAME_PORT.
local GAME_PORT = tonumber(os.getenv("TESSERA_GAME_PORT") or "") or 7788
local ECHO_COMMAND = 7
local DISCONNECTED = 60002

-- The lobby view comes out of the content's bundles, like this script.
local LOBBY_VIEW = "Assets/UI/Lobby/LobbyView.view.json"
local lobby = nil

local frames = 0
local elapsed = 0
local lastEvent = "press F8"
local echoText = "waiting for the game server"
local coinClicks = 0

local function refresh()
  StatusOverlay.SetLine(string.format("Script frames: %d   time: %.1f s   native event: %s   server: %s   %s", frames, elapsed, lastEvent, echoText, groupDownload.Text()))
end

-- The coin is bound with UITools.AddEvtArg ("onClick"); each click hides or shows the banner and
-- moves the coin along the top of the view, so a click shows on screen.
local function onCoinClick()
  coinClicks = coinClicks + 1
  UITools.ShowHide(UITools.GetNode("Banner", lobby), coinClicks % 2 == 0)
  UITools.SetLocalPosition2(UITools.GetNode("Coin", lobby), -640 + 200 * (coinClicks % 4), 300)
  Logger.Infor("Sample lobby: coin clicked " .. coinClicks .. " times")
end

-- The lobby's buttons: the node, the listener name, and what a click does.
local buttons = {
  { node = "Coin", name = "sample.coin", click = onCoinClick },
  { node = "FightButton", name = "sample.fight", click = function() cockfight.Request() end },
  { node = "SlotsButton", name = "sample.slots", click = function() slots.Spin() end },
  { node = "DiceButton", name = "sample.dice", click = function() colorGame.Request() end },
}
local clicks = {}

-- The modules, in the order they start and hear events.
local modules = {
  { Start = function(view) revision.Ready(view) end },
  { Start = session.Start, Update = session.Update, OnSocket = session.OnSocket, OnHttp = session.OnHttp },
  { Start = notices.Start, OnEvent = notices.OnEvent, OnSocket = notices.OnSocket },
  { Start = function(view) groupDownload.Start(view) end,
    OnNotify = function(id, args) if groupDownload.OnNotify(id, args) then refresh() return true end return false end },
  { Start = function() voiceMessage.Start() end, Update = function() voiceMessage.Update() end, OnNotify = voiceMessage.OnNotify },
  { Start = function() crashLine.Start() end, Update = crashLine.Update, OnNotify = crashLine.OnNotify, OnSocket = crashLine.OnSocket },
  { Start = coinFlight.Start, OnEvent = coinFlight.OnEvent },
  { Start = lobbyEffects.Start, OnEvent = lobbyEffects.OnEvent },
  { Start = cockfight.Attach, OnEvent = cockfight.OnEvent, OnSocket = cockfight.OnSocket },
  { Start = slots.Attach, OnEvent = slots.OnEvent, OnSocket = slots.OnSocket },
  { Start = colorGame.Attach, Update = colorGame.Update, OnUiNotify = colorGame.OnNotify, OnSocket = colorGame.OnSocket },
  { Start = function() periphery.Start() end, OnNotify = periphery.OnNotify },
}

-- Hands an event to each module that takes that kind, until one says it was its own.
local function dispatch(kind, ...)
  for _, m in ipairs(modules) do
    local handler = m[kind]
    if handler ~= nil and handler(...) then
      return true
    end
  end
  return false
end

-- Opens the lobby view below the UI root (its labels already in the player's language) and
-- nudges two of its nodes through UITools. The host's loading view has been up since the start;
-- the lobby replaces it.
local function openLobby()
  lobby = VersionManager.LoadAndInstance(LOBBY_VIEW, "LobbyView", IMO.UIRoot)
  IMO.PanelManager:ClosePanel(PokerConst.LoadingViewPath)
  local coin = UITools.GetNode("Coin", lobby)
  if coin ~= nil then
    UITools.SetLocalPosition2(coin, -640, 300)
  end
  local clip = UITools.GetNode("ClipArea", lobby)
  if clip ~= nil then
    UITools.ChangePanelDepth(clip, 1)
  end
  Logger.Infor("Sample lobby opened: " .. UITools.GetNodePath(coin, false))
end

local function bindButtons()
  for _, b in ipairs(buttons) do
    clicks[UITools.AddEvtArg(lobby, b.node, b.name, "onClick")] = b.click
  end
end

-- The host's entry functions.

function Main()
  Logger.Infor("Sample content started")
  SDKMgr.Instance:RegisterOperateType("OnDebugKey", DEBUG_KEY_LISTENER)
  -- The desktop's Android layer answers from services/scenario.json under the data folder.
  SDKMgr.Instance:RegisterOperateType("OnSdkLogin", SIGN_IN_LISTENER)
  SDKUtils.Login(cjson.encode({ channel = "desktop" }))
  -- Links that open the app (./run --open-link URL) and a rewarded ad loaded for later; the ad
  -- kit is started by the scripts, and its ad shows as a placeholder over the window. The launch
  -- link reaches the kits before this script runs, so it is read here.
  if Application.LaunchLink ~= "" then
    Logger.Infor("Sample content was launched with a link: " .. Application.LaunchLink)
  end
  SDKMgr.Instance:RegisterOperateType("OnReceivedDeepLink", LINK_LISTENER)
  SDKMgr.Instance:RegisterOperateType("onAdJustDeepLink", LINK_LISTENER)
  SDKMgr.Instance:RegisterOperateType("AdDidLoad", AD_LISTENER)
  TopOnToolKit.Init()
  TopOnToolKit.LoadRewardedVideo(REWARDED_PLACEMENT)
  openLobby()
  for _, m in ipairs(modules) do
    m.Start(lobby)
  end
  bindButtons()
  refresh()
end

function LuaAPI.GameUpdate(deltaTime, unscaledDeltaTime)
  frames = frames + 1
  elapsed = elapsed + deltaTime
  for _, m in ipairs(modules) do
    if m.Update ~= nil then
      m.Update(deltaTime)
    end
  end
  refresh()
end

-- Clicks and other widget events bound with UITools.
function LuaAPI.UI.OnEvent(id, ...)
  local click = clicks[id]
  if click ~= nil then
    click()
    return
  end
  dispatch("OnEvent", id, ...)
end

-- Notices the host's components send to the scripts (the dice rolls among them).
function LuaAPI.UI.OnNotify(id, ...)
  dispatch("OnUiNotify", id, ...)
end

-- Native events: the SDK call layer's answers, links, ads, keys and the voice recorder.
function LuaAPI.Native.OnNotify(listenerId, args)
  if listenerId == SIGN_IN_LISTENER then
    -- The answer carries the session token: log what the sign-in did, never the whole text.
    local answer = cjson.decode(args[1])
    Logger.Infor(string.format("Sample content signed in: %s, state %s", tostring(answer.action), tostring(answer.stateCode)))
    if answer.stateCode == "0" then
      session.SignedIn(answer)
    end
  elseif listenerId == LINK_LISTENER then
    local event = cjson.decode(args[1])
    Logger.Infor("Sample content opened by a link: " .. tostring(event.url or event.deepLink))
  elseif listenerId == AD_LISTENER then
    Logger.Infor("Sample content: a rewarded ad is ready (" .. tostring(TopOnToolKit.HasAdReady(REWARDED_PLACEMENT)) .. ")")
  elseif listenerId == DEBUG_KEY_LISTENER then
    local event = cjson.decode(args[1])
    lastEvent = string.format("%s #%d", event.Method, event.count)
    Logger.Infor("Sample content received " .. args[1])
    refresh()
  else
    dispatch("OnNotify", listenerId, args)
  end
end

function LuaAPI.Tcp.OnStart()
  Norvale.TCP.TcpClient.getInstance():connectWithIP("127.0.0.1", GAME_PORT)
  Norvale.TCP.TcpClient.sendPbf(ECHO_COMMAND, "hello from the sample")
  session.Connected()
end

function LuaAPI.Tcp.OnSocket(cmd, err, body)
  if dispatch("OnSocket", cmd, err, body) then
    return
  end
  if cmd == ECHO_COMMAND then
    echoText = string.format("echo #%d err %d \"%s\"", cmd, err, body)
  elseif cmd == DISCONNECTED then
    echoText = "disconnected (is tools/DevServer running?)"
  end
  Logger.Infor("Sample content socket " .. tostring(cmd) .. " " .. tostring(body))
  refresh()
end

-- HTTP replies: the text of the answer, or a failure under "error:" and the request's id.
function LuaAPI.Http.OnNotify(id, reply)
  if not dispatch("OnHttp", id, reply) then
    Logger.Infor("Sample content: an HTTP reply nobody asked for: " .. tostring(id))
  end
end
