-- Small helpers over the lobby's views that several of the sample's modules use.
local Widgets = {}

-- The node's first component of the class, or nil when the node is missing or has none.
function Widgets.Component(node, className)
  if node == nil then
    return nil
  end
  for _, c in ipairs(node.Components) do
    if Binding.ClassName(c) == className then
      return c
    end
  end
  return nil
end

-- The node's Label component, or nil.
function Widgets.Label(node)
  return Widgets.Component(node, "Label")
end

-- Sets the text of the label at the path below root; answers whether there was one.
function Widgets.SetText(root, path, text)
  local label = Widgets.Label(UITools.GetNode(path, root))
  if label == nil then
    return false
  end
  label.text = text
  return true
end

-- Groups a whole number's digits by thousands: 1250125 -> "1,250,125".
function Widgets.Thousands(n)
  local text = tostring(math.floor(tonumber(n) or 0))
  local sign, digits = text:match("^(-?)(%d+)$")
  if digits == nil then
    return text
  end
  local grouped = digits:reverse():gsub("(%d%d%d)", "%1,"):reverse()
  return sign .. grouped:gsub("^,", "")
end

return Widgets
