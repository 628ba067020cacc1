namespace Platform.Scripting.Lua;

/// <summary>
/// What scripts may reach, set once when a <see cref="LuaState"/> is created (after the runtime
/// chunk, which has taken what it keeps for itself). Scripts run with the reach a game script
/// needs on a desktop: no native code (no FFI, no C module loading, no bytecode), no processes, no
/// debug library beyond tracebacks and info, and files only inside the app's folders, whose full
/// path the host's confinement answers. The chunk receives the raw host functions.
/// </summary>
internal static class SandboxScript
{
    public const string ChunkName = "=sandbox";

    public const string Source = """
local raw = ...
local confine, quit = raw.confine, raw.quit
local error, type, pairs = error, type, pairs
local find = string.find
local io_open, io_lines, io_input, io_output = io.open, io.lines, io.input, io.output
local os_remove, os_rename = os.remove, os.rename
local load = load

-- A file name must lead inside the app's folders; the host answers its full path or the refusal,
-- raised at the caller of the file function.
local function place(name, write, what)
  local full, e = confine(name, write, what)
  if e ~= nil then error(e, 3) end
  return full
end

local function writes(mode)
  return type(mode) == "string" and find(mode, "[wa+]") ~= nil
end

function io.open(name, mode)
  return io_open(place(name, writes(mode), "io.open"), mode)
end

function io.lines(name, ...)
  if name == nil then return io_lines() end
  return io_lines(place(name, false, "io.lines"), ...)
end

function io.input(file)
  if type(file) == "string" then return io_input(place(file, false, "io.input")) end
  return io_input(file)
end

function io.output(file)
  if type(file) == "string" then return io_output(place(file, true, "io.output")) end
  return io_output(file)
end

function os.remove(name)
  return os_remove(place(name, true, "os.remove"))
end

function os.rename(from, to)
  return os_rename(place(from, true, "os.rename"), place(to, true, "os.rename"))
end

-- Ends the app the way its window's close button does: the quit sequence runs after this frame.
function os.exit(code)
  quit(code)
end

io.popen, io.tmpfile = nil, nil
os.execute, os.tmpname, os.setlocale = nil, nil, nil

-- Source text only: LuaJIT bytecode is not checked when it is loaded, so it is not memory-safe.
function _G.load(chunk, name, mode, ...)
  return load(chunk, name, "t", ...)
end

function _G.loadstring(s, name)
  return load(s, name or s, "t")
end

-- No native code, and no file found on a search path: require finds preloaded modules and the
-- host's script files only.
package.loaded.ffi, package.preload.ffi = nil, nil
package.preload["string.buffer"] = nil
package.preload["jit.util"], package.preload["jit.profile"], package.loaded["jit.opt"] = nil, nil, nil
package.loadlib, package.searchpath = nil, nil
package.path, package.cpath = "", ""
local loaders = package.loaders
for i = #loaders, 3, -1 do loaders[i] = nil end

-- The compiler's on/off switches and what they report; nothing that reaches its insides.
local jitkeep = { on = true, off = true, flush = true, status = true, version = true, version_num = true, os = true, arch = true }
for k in pairs(jit) do
  if not jitkeep[k] then jit[k] = nil end
end

for k in pairs(debug) do
  if k ~= "traceback" and k ~= "getinfo" then debug[k] = nil end
end
""";
}
