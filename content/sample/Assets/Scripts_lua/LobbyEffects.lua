-- The lobby's effects (view UI/Lobby/LobbyEffects): a sparkle that a frame animation plays, a
-- glitter of particles, and a mascot skeleton drawn between a card and a rail and cut by its panel.
-- The sparkle flares three times, with a pause between flares; once it has finished
-- ("OnFrameAnimFinish") it starts again a moment later, flaring once (a player spends its
-- config's passes over its life). The mascot appears, then bounces on track 0 (the view's
-- animation list); at every fourth completion while it bounces ("SkeletonAnimationComplete",
-- which a finished wave raises too) it waves on track 1.
local widgets = require("Widgets")

local LobbyEffects = {}

local VIEW = "UI/Lobby/LobbyEffects"
local REPLAY_DELAY = 1.5
local BOUNCES_PER_WAVE = 4

local sparkle, mascot
local sparkleFinishId, mascotCompleteId = 0, 0
local bounces = 0

local function onSparkleFinished()
  Logger.Infor("Sample sparkle: finished, again in " .. REPLAY_DELAY .. " s")
  local player = widgets.Component(sparkle, "FrameAnimPlayer")
  if player == nil then
    return
  end
  -- The start delay holds the next play back.
  player.StartDelay = REPLAY_DELAY
  player:Play()
end

local function onMascotComplete()
  if UITools.GetSkeletonAnimName(mascot) ~= "bounce" then
    return
  end
  bounces = bounces + 1
  if bounces % BOUNCES_PER_WAVE == 0 then
    local wave = UITools.PlaySkeletonAnim(mascot, 1, "wave", false)
    Logger.Infor(string.format("Sample mascot: %d bounces, waving for %.1f s", bounces, UITools.SkeletonAnimTime(wave)))
  end
end

-- Puts the effects into the lobby view; false when the view is missing.
function LobbyEffects.Start(lobby)
  local effects = Norvale.ResourceManager.LoadAndInstance(VIEW, "LobbyEffects", lobby)
  if effects == nil then
    Logger.Warning("Sample effects: " .. VIEW .. " is missing")
    return false
  end
  sparkle = UITools.GetNode("Stage/Sparkle", effects)
  mascot = UITools.GetNode("Stage/Mascot", effects)
  sparkleFinishId = UITools.AddEvtArg(sparkle, "sample.sparkle", "OnFrameAnimFinish")
  mascotCompleteId = UITools.AddEvtArg(mascot, "sample.mascot", "SkeletonAnimationComplete")
  Logger.Infor("Sample effects: in the lobby at " .. UITools.GetNodePath(mascot, false))
  return true
end

-- Takes the UI events of the effects; answers whether the event was one of them.
function LobbyEffects.OnEvent(id)
  if id == sparkleFinishId and id ~= 0 then
    onSparkleFinished()
    return true
  end
  if id == mascotCompleteId and id ~= 0 then
    onMascotComplete()
    return true
  end
  return false
end

return LobbyEffects
