-- Start-up script of the script binding layer. It runs once, after the host has registered its
-- classes and before the game's first script, and adds the helpers scripts use on host objects.
local Binding = Binding
local isalive, classof, type = Binding.isalive, Binding.classof, type

-- True for nil and for a host object whose engine object has been destroyed.
function Binding.IsNone(value)
  if value == nil then return true end
  if type(value) ~= "userdata" then return false end
  return not isalive(value)
end

-- The script path of a host object's class ("Norvale.TCP.TcpClient"), or nil for other values.
function Binding.ClassName(value)
  if type(value) ~= "userdata" then return nil end
  return classof(value)
end

-- Frees the script function held by a host callback made from it; the callback then does nothing.
function Binding.Release(callback)
  Binding.release(callback)
end

Binding.Started = true
return Binding
