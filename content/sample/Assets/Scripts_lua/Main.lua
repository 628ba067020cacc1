-- The sample game: the smallest script that uses the host's script interface for real.
-- It logs a start line, counts frames and shows the count on screen, and listens for a native
-- event that the desktop build raises with the F8 key. It opens the lobby view and signs in
-- through the SDK call layer, whose answer comes back as a native event, logs the links that open
-- the app, loads a rewarded ad, and records a voice message of three seconds and plays it back
-- (VoiceMessage.lua). The C key opens a crash-line chart over the lobby, fed with rounds by the
-- development server (CrashLine.lua).
local cjson = require("cjson")
-- The optional "Extras" group, downloaded in the background once the lobby is open.
local groupDownload = require("GroupDownload")
local voiceMessage = require("VoiceMessage")
local crashLine = require("CrashLine")
local revision = require("Revision")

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

local frames = 0
local elapsed = 0
local lastEvent = "press F8"
local echoText = "waiting for the game server"

local function refresh()
  StatusOverlay.SetLine(string.format("Script frames: %d   time: %.1f s   native event: %s   server: %s   %s", frames, elapsed, lastEvent, echoText, groupDownload.Text()))
end

-- The lobby view comes out of the content's bundles, like this script.
local LOBBY_VIEW = "Assets/UI/Lobby/LobbyView.view.json"
local lobby = nil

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
  revision.Ready(lobby)
  groupDownload.Start(lobby)
  voiceMessage.Start()
  crashLine.Start()
  refresh()
end

function LuaAPI.GameUpdate(deltaTime, unscaledDeltaTime)
  frames = frames + 1
  elapsed = elapsed + deltaTime
  voiceMessage.Update()
  crashLine.Update(deltaTime)
  refresh()
end

function LuaAPI.Native.OnNotify(listenerId, args)
  if voiceMessage.OnNotify(listenerId, args) then
    return
  end
  if listenerId == SIGN_IN_LISTENER then
    -- The answer carries the session token: log what the sign-in did, never the whole text.
    local answer = cjson.decode(args[1])
    Logger.Infor(string.format("Sample content signed in: %s, state %s", tostring(answer.action), tostring(answer.stateCode)))
    return
  end
  if listenerId == LINK_LISTENER then
    local event = cjson.decode(args[1])
    Logger.Infor("Sample content opened by a link: " .. tostring(event.url or event.deepLink))
    return
  end
  if listenerId == AD_LISTENER then
    Logger.Infor("Sample content: a rewarded ad is ready (" .. tostring(TopOnToolKit.HasAdReady(REWARDED_PLACEMENT)) .. ")")
    return
  end
  if crashLine.OnNotify(listenerId) then
    return
  end
  if listenerId ~= DEBUG_KEY_LISTENER then
    if groupDownload.OnNotify(listenerId, args) then
      refresh()
    end
    return
  end
  local event = cjson.decode(args[1])
  lastEvent = string.format("%s #%d", event.Method, event.count)
  Logger.Infor("Sample content received " .. args[1])
  refresh()
end

-- The loopback game server that ./run starts beside the host (tools/DevServer) echoes every packet;
-- ./run passes its port in TESSERA_GAME_PORT.
local GAME_PORT = tonumber(os.getenv("TESSERA_GAME_PORT") or "") or 7788
local ECHO_COMMAND = 7

function LuaAPI.Tcp.OnStart()
  Norvale.TCP.TcpClient.getInstance():connectWithIP("127.0.0.1", GAME_PORT)
  Norvale.TCP.TcpClient.sendPbf(ECHO_COMMAND, "hello from the sample")
end

function LuaAPI.Tcp.OnSocket(cmd, err, body)
  if crashLine.OnSocket(cmd, err, body) then
    return
  end
  if cmd == ECHO_COMMAND then
    echoText = string.format("echo #%d err %d \"%s\"", cmd, err, body)
  elseif cmd == 60002 then
    echoText = "disconnected (is tools/DevServer running?)"
  end
  Logger.Infor("Sample content socket " .. tostring(cmd) .. " " .. tostring(body))
  refresh()
end

-- Clicks in the lobby: the coin is bound with UITools.AddEvtArg ("onClick"); each click hides or
-- shows the banner and moves the coin along the top of the view, so a click shows on screen.
local coinClickId = 0
local coinClicks = 0

local function lobbyNode()
  return lobby
end

local function bindLobbyClicks()
  if UITools.AddEvtArg == nil then
    Logger.Warning("Sample lobby: UITools.AddEvtArg is missing, the coin takes no clicks")
    return
  end
  coinClickId = UITools.AddEvtArg(lobbyNode(), "Coin", "sample.coin", "onClick")
end

local function onCoinClick()
  coinClicks = coinClicks + 1
  local lobby = lobbyNode()
  UITools.ShowHide(UITools.GetNode("Banner", lobby), coinClicks % 2 == 0)
  UITools.SetLocalPosition2(UITools.GetNode("Coin", lobby), -640 + 200 * (coinClicks % 4), 300)
  Logger.Infor("Sample lobby: coin clicked " .. coinClicks .. " times")
end

local mainBeforeClicks = Main
function Main()
  mainBeforeClicks()
  bindLobbyClicks()
end

local uiEventBeforeClicks = LuaAPI.UI.OnEvent
function LuaAPI.UI.OnEvent(id, ...)
  if coinClickId ~= 0 and id == coinClickId then
    onCoinClick()
  elseif uiEventBeforeClicks ~= nil then
    uiEventBeforeClicks(id, ...)
  end
end

-- The coin flies along a recorded tween clip to its target and back, again and again (CoinFlight.lua).
local coinFlight = require("CoinFlight")

local mainBeforeFlight = Main
function Main()
  mainBeforeFlight()
  coinFlight.Start(lobbyNode())
end

local uiEventBeforeFlight = LuaAPI.UI.OnEvent
function LuaAPI.UI.OnEvent(id, ...)
  if not coinFlight.OnEvent(id) and uiEventBeforeFlight ~= nil then
    uiEventBeforeFlight(id, ...)
  end
end

-- A sparkle, a glitter of particles and a mascot skeleton below the clipped panel (LobbyEffects.lua).
local lobbyEffects = require("LobbyEffects")

local mainBeforeEffects = Main
function Main()
  mainBeforeEffects()
  lobbyEffects.Start(lobbyNode())
end

local uiEventBeforeEffects = LuaAPI.UI.OnEvent
function LuaAPI.UI.OnEvent(id, ...)
  if not lobbyEffects.OnEvent(id) and uiEventBeforeEffects ~= nil then
    uiEventBeforeEffects(id, ...)
  end
end

-- The cockfight (Cockfight.lua): the lobby's fight button asks the game server for a fight, and
-- the game server's answer starts it.
local cockfight = require("Cockfight")
local fightClickId = 0

local mainBeforeFight = Main
function Main()
  mainBeforeFight()
  cockfight.Attach(lobbyNode())
  fightClickId = UITools.AddEvtArg(lobbyNode(), "FightButton", "sample.fight", "onClick")
end

local uiEventBeforeFight = LuaAPI.UI.OnEvent
function LuaAPI.UI.OnEvent(id, ...)
  if fightClickId ~= 0 and id == fightClickId then
    cockfight.Request()
  elseif not cockfight.OnEvent(id) and uiEventBeforeFight ~= nil then
    uiEventBeforeFight(id, ...)
  end
end

local socketBeforeFight = LuaAPI.Tcp.OnSocket
function LuaAPI.Tcp.OnSocket(cmd, err, body)
  if not cockfight.OnSocket(cmd, err, body) then
    socketBeforeFight(cmd, err, body)
  end
end

-- The slot machine (Slots.lua): the lobby's slots button spins the reels, and the game server's
-- answer says where they stop.
local slots = require("Slots")
local slotsClickId = 0

local mainBeforeSlots = Main
function Main()
  mainBeforeSlots()
  slots.Attach(lobbyNode())
  slotsClickId = UITools.AddEvtArg(lobbyNode(), "SlotsButton", "sample.slots", "onClick")
end

local uiEventBeforeSlots = LuaAPI.UI.OnEvent
function LuaAPI.UI.OnEvent(id, ...)
  if slotsClickId ~= 0 and id == slotsClickId then
    slots.Spin()
  elseif not slots.OnEvent(id) and uiEventBeforeSlots ~= nil then
    uiEventBeforeSlots(id, ...)
  end
end

local socketBeforeSlots = LuaAPI.Tcp.OnSocket
function LuaAPI.Tcp.OnSocket(cmd, err, body)
  if not slots.OnSocket(cmd, err, body) then
    socketBeforeSlots(cmd, err, body)
  end
end

-- The Color Game room (ColorGame.lua): rolls recorded in the background, a round's colours from
-- the game server, a roll replayed with them.
local colorGame = require("ColorGame")
local diceClickId = 0

local mainBeforeDice = Main
function Main()
  mainBeforeDice()
  colorGame.Attach(lobbyNode())
  diceClickId = UITools.AddEvtArg(lobbyNode(), "DiceButton", "sample.dice", "onClick")
end

local updateBeforeDice = LuaAPI.GameUpdate
function LuaAPI.GameUpdate(deltaTime, unscaledDeltaTime)
  updateBeforeDice(deltaTime, unscaledDeltaTime)
  colorGame.Update(deltaTime)
end

local uiEventBeforeDice = LuaAPI.UI.OnEvent
function LuaAPI.UI.OnEvent(id, ...)
  if diceClickId ~= 0 and id == diceClickId then
    colorGame.Request()
  elseif uiEventBeforeDice ~= nil then
    uiEventBeforeDice(id, ...)
  end
end

local notifyBeforeDice = LuaAPI.UI.OnNotify
function LuaAPI.UI.OnNotify(id, ...)
  if not colorGame.OnNotify(id, ...) and notifyBeforeDice ~= nil then
    notifyBeforeDice(id, ...)
  end
end

local socketBeforeDice = LuaAPI.Tcp.OnSocket
function LuaAPI.Tcp.OnSocket(cmd, err, body)
  if not colorGame.OnSocket(cmd, err, body) then
    socketBeforeDice(cmd, err, body)
  end
end

-- The UI periphery scenes, one after another with the P key (Periphery.lua hooks itself in).
require("Periphery")
