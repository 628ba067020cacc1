-- Four small scenes over the lobby, one after another with the P key (a fifth press closes the
-- last): a list of 1,000 rows shown half-way down, where only the rows near the view are switched
-- on; a curved carousel whose middle card grows and rises; a guided step whose mask darkens the
-- screen but leaves a hole over a button; and a dialog that stays sharp over the blurred lobby.
local widgets = require("Widgets")
local Periphery = {}

local KEY = "p"
local LISTENER = "sample.peripheryKey"
local FOLDER = "Assets/UI/Periphery/"
local SCENES = { "LargeListView", "CarouselView", "GuideView", "BlurDialogView" }
local ROWS = 1000
-- A wheel's push, enough to start the carousel moving so its cards take their shapes.
local CAROUSEL_NUDGE = 0.05
-- The guide's edge softness (a share of the hole's size) and the mask's opacity.
local GUIDE_SOFTNESS = 0.08
local GUIDE_ALPHA = 0.75

local scene = 0
local view = nil

-- The rows come from two templates of the view, alternating; the list lays them out at its start.
local function fillList()
  local content = UITools.GetNode("List/Content", view)
  local templates = { UITools.GetNode("RowA", view), UITools.GetNode("RowB", view) }
  for i = 1, ROWS do
    local row = UITools.CloneNode(templates[(i - 1) % 2 + 1], content, string.format("Row%04d", i))
    widgets.Component(UITools.GetNode("Label", row), "Label").text = "Row " .. i
  end
end

local function shapeCarousel()
  local cards = UITools.GetNode("Carousel/Cards", view)
  widgets.Component(cards, "Grid"):Reposition()
  UITools.GridCurve_Reposition(cards)
  widgets.Component(UITools.GetNode("Carousel", view), "ScrollView"):Scroll(CAROUSEL_NUDGE)
end

local function showGuide()
  local button = widgets.Component(UITools.GetNode("Button", view), "Sprite")
  widgets.Component(UITools.GetNode("Guide", view), "GuideMask"):ShowMask(GUIDE_SOFTNESS, button, GuideMask.MaskType.UIWidget, GUIDE_ALPHA, 0)
end

local SETUP = {
  LargeListView = fillList,
  CarouselView = shapeCarousel,
  GuideView = showGuide,
  BlurDialogView = function() VessaBlurEffect1.SwitchBlur = true end,
}

local function close()
  if view == nil then
    return
  end
  if SCENES[scene] == "BlurDialogView" then
    VessaBlurEffect1.SwitchBlur = false
  end
  EngineObject.Destroy(view)
  view = nil
end

local function advance()
  close()
  scene = scene % (#SCENES + 1) + 1
  local name = SCENES[scene]
  if name == nil then
    scene = 0
    Logger.Infor("Sample periphery: closed")
    return
  end
  view = VersionManager.LoadAndInstance(FOLDER .. name .. ".view.json", name, IMO.UIRoot)
  SETUP[name]()
  Logger.Infor("Sample periphery: " .. name)
end

-- Takes the key's native event; answers whether the event was it.
function Periphery.OnNotify(listenerId)
  if listenerId ~= LISTENER then
    return false
  end
  advance()
  return true
end

-- The scene open now ("" for none; the tests ask).
function Periphery.Scene()
  return SCENES[scene] or ""
end

-- Listens for the key; Main.lua starts it once the lobby is open.
function Periphery.Start()
  InputManager.Instance:RegisterKey(KEY, LISTENER)
end

return Periphery
