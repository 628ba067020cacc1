namespace Platform.Scripting.Lua;

/// <summary>
/// The Lua half of the binding layer, run once when a <see cref="LuaState"/> is created.
/// Host functions never raise Lua errors themselves: an error is a longjmp (or a foreign unwind on
/// x64) and must never cross a managed frame. They answer (nil, message) instead, and the small
/// Lua functions below raise the error from the Lua side, where unwinding is safe.
/// The chunk receives the table of raw host functions and answers the runtime table the host keeps
/// in the registry.
/// </summary>
internal static class RuntimeScript
{
    public const string ChunkName = "=binding";

    public const string Source = """
local raw = ...
local error, rawget, rawset, setmetatable, type, tostring = error, rawget, rawset, setmetatable, type, tostring
local traceback = debug.traceback
local create, yield = coroutine.create, coroutine.yield
local sub = string.sub

local rt = {}

-- The last traceback the protected-call handler saw; the host takes it right after a failed call.
rt.state = {}
local state = rt.state

-- traceback("", 2) answers "\nstack traceback:..."; the message itself travels separately.
function rt.handler(e)
  state.traceback = sub(traceback("", 2), 2)
  return e
end

-- Host methods answer at most one value; a second value is the error text of a failed call.
function rt.wrap(f)
  return function(...)
    local r, e = f(...)
    if e ~= nil then error(e, 2) end
    return r
  end
end

-- A delegate made from a function and a self value calls the function with that value first,
-- as a method of it.
function rt.bindself(f, self)
  return function(...) return f(self, ...) end
end

-- Instances: methods first (one table lookup, chained to the base class's table), then getters.
-- An unknown member reads as nil, as a missing table field does.
function rt.instanceindex(methods, getters)
  return function(obj, key)
    local m = methods[key]
    if m ~= nil then return m end
    local g = getters[key]
    if g ~= nil then
      local v, e = g(obj)
      if e ~= nil then error(e, 2) end
      return v
    end
    return nil
  end
end

function rt.instancenewindex(setters, name)
  return function(obj, key, value)
    local s = setters[key]
    if s == nil then
      error("cannot set '" .. tostring(key) .. "' on " .. name .. ": no writable member of that name", 2)
    end
    local _, e = s(obj, value)
    if e ~= nil then error(e, 2) end
  end
end

-- Class tables: own static methods are plain fields; static properties and everything inherited
-- come through here. links.base is set when the base class is linked.
function rt.staticindex(getters, links)
  return function(t, key)
    local g = getters[key]
    if g ~= nil then
      local v, e = g()
      if e ~= nil then error(e, 2) end
      return v
    end
    local base = links.base
    if base ~= nil then return base[key] end
    return nil
  end
end

-- Scripts may add their own fields to a class table; only static properties go to the host.
function rt.staticnewindex(setters)
  return function(t, key, value)
    local s = setters[key]
    if s == nil then
      rawset(t, key, value)
      return
    end
    local _, e = s(nil, value)
    if e ~= nil then error(e, 2) end
  end
end

function rt.metamethod1(f)
  return function(a)
    local r, e = f(a)
    if e ~= nil then error(e, 2) end
    return r
  end
end

function rt.metamethod2(f)
  return function(a, b)
    local r, e = f(a, b)
    if e ~= nil then error(e, 2) end
    return r
  end
end

-- Script files come only from the host's loader; the standard file searcher is left with no path.
local loadscript = raw.loadscript
local searchscript = raw.searchscript

table.insert(package.loaders, 2, function(name)
  local r, e = searchscript(name)
  if e ~= nil then error(e, 0) end
  return r
end)

function loadfile(name)
  return loadscript(name)
end

function dofile(name)
  local f, e = loadscript(name)
  if f == nil then error(e, 0) end
  return f()
end

-- Script-side waits: the host routine that owns a coroutine resumes it when its wait ends.
local await, startco, stopco = raw.await, raw.startco, raw.stopco

function rt.installwaits()
  function coroutine.start(f, ...)
    local co = create(f)
    local _, e = startco(co, ...)
    if e ~= nil then error(e, 2) end
    return co
  end

  function coroutine.wait(seconds)
    local _, e = await(1, seconds)
    if e ~= nil then error(e, 2) end
    return yield()
  end

  function coroutine.step(frames)
    local _, e = await(2, frames or 1)
    if e ~= nil then error(e, 2) end
    return yield()
  end

  function coroutine.waitforendofframe()
    local _, e = await(3, 0)
    if e ~= nil then error(e, 2) end
    return yield()
  end

  function coroutine.waitforfixedupdate()
    local _, e = await(4, 0)
    if e ~= nil then error(e, 2) end
    return yield()
  end

  function coroutine.stop(co)
    local _, e = stopco(co)
    if e ~= nil then error(e, 2) end
  end
end

local binding = {
  isalive = rt.metamethod1(raw.isalive),
  classof = rt.metamethod1(raw.classof),
  release = rt.metamethod1(raw.release),
}
Binding = binding
package.loaded["Binding"] = binding

return rt
""";
}
