local wrap, raw = ...
local error, getmetatable, ipairs, pairs, rawequal, select, setmetatable, tonumber, tostring, type =
  error, getmetatable, ipairs, pairs, rawequal, select, setmetatable, tonumber, tostring, type
local unpack = table.unpack
local spack, sunpack = string.pack, string.unpack

local f = {}
for name, fn in pairs(raw) do f[name] = wrap(fn) end

-- A state is { core, decode hooks, encode hooks, defaults set by scripts, defaults made from the schema }.
local State = { __name = "pb.State" }
local function newstate() return setmetatable({ f.newstate(), {}, {}, {}, {} }, State) end
local current = newstate()

local Slice = { __name = "pb.Slice" }
local Buffer = { __name = "pb.Buffer" }
local function isslice(v) return rawequal(getmetatable(v), Slice) end
local function isbuffer(v) return rawequal(getmetatable(v), Buffer) end

local function fullname(name, what)
  local full = f.type(current, name)
  if full == nil then error(what .. ": unknown type '" .. tostring(name) .. "'", 3) end
  return full
end

local pb = {}

function pb.load(data)
  if isslice(data) then data = data:result() end
  local ok, pos = f.load(current, data)
  if ok then current[5] = {} end
  return ok, pos
end

function pb.clear(name)
  if name == nil then
    f.clear(current)
    current[2], current[3], current[5] = {}, {}, {}
    local defaults = current[4]
    current[4] = { ["*map"] = defaults["*map"], ["*array"] = defaults["*array"] }
    return
  end
  local full = f.clear(current, name)
  if full then current[2][full], current[3][full], current[4][full], current[5][full] = nil, nil, nil, nil end
end

function pb.encode(name, t, buffer)
  if buffer ~= nil then
    if not isbuffer(buffer) then error("pb.encode: a pb.buffer expected as the third argument", 2) end
    f.encode(current, name, t, buffer[1])
    return buffer
  end
  return f.encode(current, name, t)
end

function pb.decode(name, data, t)
  if isslice(data) then return f.decode(current, name, nil, t, data[1]) end
  if isbuffer(data) then data = data:result() end
  return f.decode(current, name, data, t)
end

function pb.pack(name, ...)
  local names, t = f.fieldnames(current, name), {}
  local n = select("#", ...)
  if n > #names then error("pb.pack: " .. n .. " values for " .. #names .. " fields of " .. name, 2) end
  for i = 1, n do t[names[i]] = (select(i, ...)) end
  return f.encode(current, name, t)
end

function pb.unpack(data, name)
  local t = pb.decode(name, data)
  local names, values = f.fieldnames(current, name), {}
  for i, field in ipairs(names) do values[i] = t[field] end
  return unpack(values, 1, #names)
end

function pb.types()
  local names, i = f.typenames(current), 0
  return function()
    i = i + 1
    if names[i] ~= nil then return f.type(current, names[i]) end
  end
end

function pb.type(name) return f.type(current, name) end

function pb.fields(name)
  local names, i = f.fieldnames(current, name), 0
  return function()
    i = i + 1
    if names[i] ~= nil then return f.field(current, name, names[i]) end
  end
end

function pb.field(name, field) return f.field(current, name, field) end

local formats = {
  double = "F", float = "f", int64 = "I", uint64 = "U", int32 = "i", fixed64 = "X", fixed32 = "x",
  bool = "b", string = "s", bytes = "s", message = "s", uint32 = "u", enum = "i", sfixed32 = "y",
  sfixed64 = "Y", sint32 = "j", sint64 = "J",
}
function pb.typefmt(name)
  local format = formats[name]
  if format == nil and f.type(current, name) ~= nil then
    local _, _, kind = f.type(current, name)
    format = kind == "enum" and "i" or "s"
  end
  return format
end

function pb.enum(name, value) return f.enum(current, name, value) end

function pb.defaults(name, ...)
  local defaults = current[4]
  if name == "*map" or name == "*array" then
    local previous = defaults[name]
    if select("#", ...) > 0 then defaults[name] = (...) end
    return previous
  end
  if select("#", ...) == 0 then return f.defaults(current, name) end
  local t = ...
  if t ~= nil and type(t) ~= "table" then error("pb.defaults: a table or nil expected", 2) end
  local full = fullname(name, "pb.defaults")
  local previous = defaults[full]
  defaults[full] = t
  return previous
end

local function sethook(hooks, what)
  return function(name, ...)
    local full = fullname(name, what)
    local previous = current[hooks][full]
    if select("#", ...) > 0 then
      local fn = ...
      if fn ~= nil and type(fn) ~= "function" then error(what .. ": a function or nil expected", 2) end
      current[hooks][full] = fn
    end
    return previous
  end
end
pb.hook = sethook(2, "pb.hook")
pb.encode_hook = sethook(3, "pb.encode_hook")

function pb.option(name) f.option(current, name) end

function pb.state(...)
  local previous = current
  if select("#", ...) > 0 then
    local s = ...
    if s == nil then current = newstate()
    elseif rawequal(getmetatable(s), State) then current = s
    else error("pb.state: a state or nil expected", 2) end
  end
  return previous
end

function pb.tohex(s)
  if type(s) ~= "string" then error("pb.tohex: a string expected", 2) end
  return (s:gsub(".", function(c) return ("%02X "):format(c:byte()) end):gsub(" $", ""))
end

function pb.fromhex(s)
  if type(s) ~= "string" then error("pb.fromhex: a string expected", 2) end
  local hex = s:gsub("%s", "")
  if #hex % 2 ~= 0 or hex:find("%X") then error("pb.fromhex: not a hexadecimal text", 2) end
  return (hex:gsub("%x%x", function(pair) return string.char(tonumber(pair, 16)) end))
end

-- pb.slice
local slice = {}
Slice.__index = slice
Slice.__len = function(s) return f.slice_len(s[1]) end

function slice.new(data, i, j) return setmetatable({ f.slice(data, i, j) }, Slice) end

function slice.unpack(s, fmt, ...)
  if not isslice(s) then s = slice.new(s) end
  return f.slice_unpack(s[1], fmt, ...)
end

function slice.enter(s, i, j) f.slice_enter(s[1], i, j) return s end
function slice.leave(s, n) return s, f.slice_leave(s[1], n) end
function slice.level(s, n) return f.slice_level(s[1], n) end
function slice.result(s, i, j) return f.slice_result(s[1], i, j) end
function slice.reset(s, data, i, j) f.slice_reset(s[1], data, i, j) return s end

-- pb.buffer
local buffer = {}
Buffer.__index = buffer
Buffer.__len = function(b) return f.buffer_len(b[1]) end

local function append(b, ...)
  for i = 1, select("#", ...) do
    local v = select(i, ...)
    if isbuffer(v) then v = v:result() end
    f.buffer_append(b[1], v)
  end
  return b
end

function buffer.new(...) return append(setmetatable({ f.buffer() }, Buffer), ...) end

function buffer.pack(b, ...)
  if not isbuffer(b) then
    local temporary = buffer.new()
    f.buffer_pack(temporary[1], b, ...)
    return temporary:result()
  end
  f.buffer_pack(b[1], ...)
  return b
end

function buffer.result(b, i, j) return f.buffer_result(b[1], i, j) end
function buffer.tohex(b, i, j) return pb.tohex(b:result(i, j)) end
function buffer.reset(b, ...)
  f.buffer_reset(b[1])
  return append(b, ...)
end

-- pb.conv
local conv = {}
local function int32(v) v = v & 0xFFFFFFFF return v >= 0x80000000 and v - 0x100000000 or v end
function conv.encode_int32(v) return int32(v) end
function conv.decode_int32(v) return int32(v) end
function conv.encode_uint32(v) return v & 0xFFFFFFFF end
function conv.decode_uint32(v) return v & 0xFFFFFFFF end
function conv.encode_sint32(v) v = int32(v) return ((v << 1) ~ (v < 0 and -1 or 0)) & 0xFFFFFFFF end
function conv.decode_sint32(v) v = v & 0xFFFFFFFF return int32((v >> 1) ~ -(v & 1)) end
function conv.encode_sint64(v) return (v << 1) ~ (v < 0 and -1 or 0) end
function conv.decode_sint64(v) return (v >> 1) ~ -(v & 1) end
function conv.encode_float(v) return (sunpack("<I4", spack("<f", v))) end
function conv.decode_float(v) return (sunpack("<f", spack("<I4", v & 0xFFFFFFFF))) end
function conv.encode_double(v) return (sunpack("<i8", spack("<d", v))) end
function conv.decode_double(v) return (sunpack("<d", spack("<i8", v))) end

return { pb, slice, buffer, conv }
