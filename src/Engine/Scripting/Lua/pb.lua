local wrap, raw = ...
local error, getmetatable, ipairs, pairs, rawequal, select, setmetatable, tonumber, tostring, type =
  error, getmetatable, ipairs, pairs, rawequal, select, setmetatable, tonumber, tostring, type
local unpack = table.unpack
local spack, sunpack = string.pack, string.unpack

local f = {}
for name, fn in pairs(raw) do f[name] = wrap(fn) end

-- Raises a raw function's error at the level of the script that called the module function.
local function checked(ok, ...)
  if ok then return ... end
  error((...), 3)
end

-- A state is { core, decode hooks, encode hooks, defaults set by scripts, defaults made from the schema }.
local State = { __name = "pb.State" }
State.__index = State
local function newstate() return setmetatable({ f.newstate(), {}, {}, {}, {} }, State) end
local current = newstate()

-- Makes this state the current one, as pb.state(s) does; returns the previous one.
function State.setdefault(s)
  if not rawequal(getmetatable(s), State) then error("bad argument #1 to 'setdefault' (pb.State expected, got " .. type(s) .. ")", 2) end
  local previous = current
  current = s
  return previous
end

local Slice = { __name = "pb.Slice" }
local Buffer = { __name = "pb.Buffer" }
local function isslice(v) return rawequal(getmetatable(v), Slice) end
local function isbuffer(v) return rawequal(getmetatable(v), Buffer) end

local function fullname(name, message)
  local full = type(name) == "string" and f.type(current, name)
  if not full then error(message or ("type '" .. tostring(name) .. "' does not exists"), 3) end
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

local rawencode, rawdecode, rawfieldnames = raw.encode, raw.decode, raw.fieldnames

function pb.encode(name, t, buffer)
  if buffer ~= nil then
    if not isbuffer(buffer) then error("bad argument #3 to 'encode' (pb.Buffer expected, got " .. type(buffer) .. ")", 2) end
    checked(rawencode(current, name, t, buffer[1]))
    return buffer
  end
  local bytes = checked(rawencode(current, name, t))
  return bytes
end

local function decode(name, data, t)
  if isslice(data) then return checked(rawdecode(current, name, nil, t, data[1])) end
  if isbuffer(data) then data = data:result() end
  return checked(rawdecode(current, name, data, t))
end

function pb.decode(name, data, t)
  local result = decode(name, data, t)
  return result
end

function pb.pack(name, ...)
  local names, t = checked(rawfieldnames(current, name)), {}
  local n = select("#", ...)
  if n > #names then error("pb.pack: " .. n .. " values for " .. #names .. " fields of " .. name, 2) end
  for i = 1, n do t[names[i]] = (select(i, ...)) end
  local bytes = checked(rawencode(current, name, t))
  return bytes
end

function pb.unpack(name, data)
  local names = checked(rawfieldnames(current, name))
  local t = decode(name, data)
  local values = {}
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
  local names, i = type(name) == "string" and f.type(current, name) and f.fieldnames(current, name) or {}, 0
  return function()
    i = i + 1
    if names[i] ~= nil then return f.field(current, name, names[i]) end
  end
end

function pb.field(name, field) return f.field(current, name, field) end

local formats = {
  double = "F", float = "f", int64 = "I", uint64 = "U", int32 = "i", fixed64 = "X", fixed32 = "x",
  bool = "b", string = "s", bytes = "s", message = "message", uint32 = "u", enum = "i", sfixed32 = "y",
  sfixed64 = "Y", sint32 = "j", sint64 = "J",
}
local typenames = {
  F = "double", f = "float", I = "int64", U = "uint64", i = "int32", X = "fixed64", x = "fixed32",
  b = "bool", s = "string", u = "uint32", y = "sfixed32", Y = "sfixed64", j = "sint32", J = "sint64",
}
-- A field type name gives its format letter, a loaded type "message" or "i" (an enum), a letter its type name.
function pb.typefmt(name)
  if type(name) ~= "string" then error("bad argument #1 to 'typefmt' (string expected, got " .. type(name) .. ")", 2) end
  local format = formats[name] or typenames[name]
  if format == nil and f.type(current, name) ~= nil then
    local _, _, kind = f.type(current, name)
    format = kind == "enum" and "i" or "message"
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
  if t ~= nil and type(t) ~= "table" then error("bad argument #2 to 'defaults' (table expected, got " .. type(t) .. ")", 2) end
  local full = fullname(name)
  local previous = defaults[full]
  defaults[full] = t
  return previous
end

local function sethook(hooks, what)
  return function(name, ...)
    local full = fullname(name, "type not found")
    local previous = current[hooks][full]
    if select("#", ...) > 0 then
      local fn = ...
      if fn ~= nil and type(fn) ~= "function" then error("bad argument #2 to '" .. what .. "' (function expected, got " .. type(fn) .. ")", 2) end
      current[hooks][full] = fn
    end
    return previous
  end
end
pb.hook = sethook(2, "hook")
pb.encode_hook = sethook(3, "encode_hook")

function pb.option(name) f.option(current, name) end

function pb.state(...)
  local previous = current
  if select("#", ...) > 0 then
    local s = ...
    if s == nil then current = newstate()
    elseif rawequal(getmetatable(s), State) then current = s
    else error("bad argument #1 to 'state' (pb.State expected, got " .. type(s) .. ")", 2) end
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

-- The module functions take a string in place of a slice.
local function asslice(s) if isslice(s) then return s end return slice.new(s) end

function slice.unpack(s, fmt, ...) return f.slice_unpack(asslice(s)[1], fmt, ...) end
function slice.enter(s, i, j) s = asslice(s) f.slice_enter(s[1], i, j) return s end
function slice.leave(s, n) s = asslice(s) return s, f.slice_leave(s[1], n) end
function slice.level(s, n) return f.slice_level(asslice(s)[1], n) end
function slice.result(s, i, j) return f.slice_result(asslice(s)[1], i, j) end
function slice.reset(s, data, i, j) s = asslice(s) f.slice_reset(s[1], data, i, j) return s end
setmetatable(slice, { __call = function(_, ...) return slice.new(...) end })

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

-- result, tohex and fromhex take a string in place of a buffer.
local function asbuffer(b) if isbuffer(b) then return b end return buffer.new(b) end

function buffer.result(b, i, j) return f.buffer_result(asbuffer(b)[1], i, j) end
function buffer.tohex(b, i, j) return pb.tohex(buffer.result(b, i, j)) end
function buffer.fromhex(b) return pb.fromhex(buffer.result(b)) end
function buffer.reset(b, ...)
  f.buffer_reset(b[1])
  return append(b, ...)
end
setmetatable(buffer, { __call = function(_, ...) return buffer.new(...) end })

-- pb.conv: integers may come as "#" texts; 64-bit results follow the current int64_as_* option.
local conv = {}
local function int(v, what)
  if math.type(v) == "integer" then return v end
  return f.integer(v, what)
end
local function int64(v, unsigned) return f.int64(current, v, unsigned) end
local function int32(v) v = v & 0xFFFFFFFF return v >= 0x80000000 and v - 0x100000000 or v end
function conv.encode_int32(v) return int64(int32(int(v, "encode_int32")), true) end
function conv.decode_int32(v) return int32(int(v, "decode_int32")) end
function conv.encode_uint32(v) return int(v, "encode_uint32") & 0xFFFFFFFF end
function conv.decode_uint32(v) return int(v, "decode_uint32") & 0xFFFFFFFF end
function conv.encode_sint32(v) v = int32(int(v, "encode_sint32")) return ((v << 1) ~ (v < 0 and -1 or 0)) & 0xFFFFFFFF end
function conv.decode_sint32(v) v = int(v, "decode_sint32") & 0xFFFFFFFF return int32((v >> 1) ~ -(v & 1)) end
function conv.encode_sint64(v) v = int(v, "encode_sint64") return int64((v << 1) ~ (v < 0 and -1 or 0), true) end
function conv.decode_sint64(v) v = int(v, "decode_sint64") return int64((v >> 1) ~ -(v & 1), false) end
function conv.encode_float(v) return (sunpack("<I4", spack("<f", v))) end
function conv.decode_float(v) return (sunpack("<f", spack("<I4", int(v, "decode_float") & 0xFFFFFFFF))) end
function conv.encode_double(v) return int64((sunpack("<i8", spack("<d", v))), true) end
function conv.decode_double(v) return (sunpack("<d", spack("<i8", int(v, "decode_double")))) end

return { pb, slice, buffer, conv }
