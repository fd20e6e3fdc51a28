for _, name in ipairs({ "execute", "exit", "remove", "rename", "tmpname", "getenv", "setlocale" }) do
  os[name] = nil
end
dofile, loadfile = nil, nil
package.loadlib, package.searchpath = nil, nil
package.path, package.cpath = "", ""
package.searchers = { package.searchers[1] }

local rawload, select = load, select
load = function(chunk, chunkname, _, ...)
  if select("#", ...) > 0 then return rawload(chunk, chunkname, "t", ...) end
  return rawload(chunk, chunkname, "t")
end

local rawgetinfo, type = debug.getinfo, type
local function getinfo(subject, ...)
  local info
  if type(subject) == "number" and subject >= 0 then info = rawgetinfo(subject + 1, ...)
  else info = rawgetinfo(subject, ...) end
  if info then info.func, info.activelines = nil, nil end
  return info
end
debug = { traceback = debug.traceback, getinfo = getinfo }
package.loaded.debug = debug
