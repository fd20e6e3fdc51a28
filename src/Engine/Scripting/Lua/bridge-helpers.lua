local error, ipairs, rawset, select, setmetatable, type = error, ipairs, rawset, select, setmetatable, type

local function check(ok, ...)
  if ok then return ... end
  error((...), 2)
end

local function wrap(f)
  return function(...) return check(f(...)) end
end

local function method(f)
  return function(...)
    local ok, result = f(...)
    if ok then return result end
    error(result, 2)
  end
end

local walk, step, length

-- the iterator of a walk over a bound enumerable: the next key and value, nothing at the end
local function stepper(walker)
  return check(step(walker))
end

-- index gives ok, value and true for a method (kept as it is) or a getter for a property (kept to read it again);
-- newindex gives ok and a setter for a property (kept to write it again).
-- A bound object (not an opaque one) is walked by pairs and measured by # when it is an enumerable or a collection.
local function meta(index, newindex, tostr, eq, gc, call, name, bound)
  local cache, getters, setters = {}, {}, {}
  local mt = { __metatable = false, __gc = gc, __eq = eq, __name = name }
  mt.__index = function(self, key)
    local v = cache[key]
    if v ~= nil then return v end
    local get = getters[key]
    if get ~= nil then
      local ok, value = get(self)
      if ok then return value end
      error(value, 2)
    end
    local ok, value, keep = index(self, key)
    if not ok then error(value, 2) end
    if keep == true then
      value = method(value)
      cache[key] = value
    elseif keep then
      getters[key] = keep
    end
    return value
  end
  mt.__newindex = function(self, key, value)
    local set = setters[key]
    if set ~= nil then return check(set(self, value)) end
    local ok, result = newindex(self, key, value)
    if not ok then error(result, 2) end
    if result ~= nil then setters[key] = result end
  end
  mt.__tostring = function(self) return check(tostr(self)) end
  if call then mt.__call = function(self, ...) return check(call(self, ...)) end end
  if bound then
    mt.__len = function(self) return check(length(self)) end
    mt.__pairs = function(self)
      local w = check(walk(self, false))
      if not w then error(name .. " is not enumerable", 2) end
      return stepper, w, nil
    end
  end
  return mt
end

local resolve
local function namespace(path)
  return setmetatable({}, {
    __metatable = false,
    __index = function(t, key)
      if type(key) ~= "string" then return nil end
      local full = path .. "." .. key
      local ok, kind, value = resolve(full)
      if not ok then error(kind, 2) end
      if kind == "namespace" then value = namespace(full) end
      if value ~= nil then rawset(t, key, value) end
      return value
    end,
  })
end

-- ipairs also walks bound enumerables, counting from 1; anything else goes to Lua's own
local function init(resolver, walker, stepfunction, len)
  resolve, walk, step, length = resolver, walker, stepfunction, len
  local each = ipairs({})
  rawset(_ENV, "ipairs", function(...)
    if select("#", ...) == 0 then error("bad argument #1 to 'ipairs' (table expected, got no value)", 2) end
    local t = ...
    if type(t) == "userdata" then
      local w = check(walk(t, true))
      if w then return stepper, w, 0 end
    end
    return each, t, 0
  end)
end

local owner = package
local function addsearcher(f)
  local searchers = owner.searchers
  searchers[#searchers + 1] = wrap(f)
end
local function addpreload(name, f, raw)
  owner.preload[name] = raw and f or wrap(f)
end

return {
  wrap = wrap, meta = meta, namespace = namespace, init = init,
  objects = setmetatable({}, { __mode = "v" }),
  get = function(t, k) return t[k] end,
  set = function(t, k, v) t[k] = v end,
  addsearcher = addsearcher, addpreload = addpreload,
}
