-- The lobby coin's flight. A tween clip recorded in the editor
-- (Assets/Arts/Config/RunTime/TweenAnimation/CoinFly.asset) carries the coin from its place along
-- an arch onto the target, spinning, and shrinks it as it lands; the clip's path is fitted to
-- wherever the target is. When the coin lands the target pulses; the pulse's end ("onFinished",
-- bound after each start, since starting a tween drops the callbacks bound before) sends the
-- coin home to fly again.
local CoinFlight = {}

local CLIP = "CoinFly"
local HOME_X, HOME_Y = -640, 300
local TAKE_OFF_DELAY = 0.4
local PULSE_SECONDS = 0.18

local coin, target
local pulseId = 0
local pulseGrowing = false

-- Binds the target's scale tween's end anew: each start of that tween has dropped the last binding.
local function bindPulseEnd()
  if pulseId ~= 0 then
    UITools.DelEvtArg(pulseId)
  end
  pulseId = UITools.AddEvtArg(target, "sample.coinTarget", "onFinished")
end

local function fly()
  UITools.SetLocalPosition2(coin, HOME_X, HOME_Y)
  UITools.SetScale2(coin, 1, 1)
  UITools.SetRotation3(coin, 0, 0, 0)
  local seconds = UITools.PlaySolvaneTween(coin, CLIP, target, TAKE_OFF_DELAY)
  -- The target swells as the coin arrives.
  TweenUtil.ScaleWD(target, 1, 1, 1.2, 1.2, PULSE_SECONDS, seconds)
  pulseGrowing = true
  bindPulseEnd()
  Logger.Infor(string.format("Sample coin: flying to the target, landing in %.2f s", seconds))
end

-- Starts the flights in the lobby view; false when the view has no coin or no target.
function CoinFlight.Start(lobby)
  coin = UITools.GetNode("Coin", lobby)
  target = UITools.GetNode("CoinTarget", lobby)
  if coin == nil or target == nil then
    Logger.Warning("Sample coin: the lobby has no Coin or CoinTarget; the coin stays put")
    return false
  end
  fly()
  return true
end

-- Takes the UI events of the flight; answers whether the event was one of them.
function CoinFlight.OnEvent(id)
  if pulseId == 0 or id ~= pulseId then
    return false
  end
  if pulseGrowing then
    pulseGrowing = false
    TweenUtil.ScaleToOne(target, PULSE_SECONDS)
    bindPulseEnd()
  else
    fly()
  end
  return true
end

return CoinFlight
