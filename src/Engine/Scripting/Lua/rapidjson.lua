local wrap, raw, null = ...
local error, getmetatable, ipairs, pairs, rawequal, rawget, rawset, setmetatable, tonumber, tostring, type =
  error, getmetatable, ipairs, pairs, rawequal, rawget, rawset, setmetatable, tonumber, tostring, type
local char = string.char
local tointeger = math.tointeger

local f = {}
for name, fn in pairs(raw) do f[name] = wrap(fn) end

local objectmt, arraymt = { __jsontype = "object" }, { __jsontype = "array" }
local json = { null = null, _NAME = "rapidjson", _VERSION = "1.0" }

local function check(options, what)
  if options ~= nil and type(options) ~= "table" then error(what .. ": options must be a table", 3) end
end

function json.decode(text) return f.decode(text, objectmt, arraymt) end

function json.encode(value, options)
  check(options, "rapidjson.encode")
  return f.encode(value, options)
end

local function jsontype(t)
  local mt = getmetatable(t)
  return type(mt) == "table" and rawget(mt, "__jsontype") or nil
end

-- Marks t as an object or array: a table with its own metatable keeps it and gains __jsontype.
local function marker(kind, shared)
  return function(t)
    if t == nil then return setmetatable({}, shared) end
    if type(t) ~= "table" then error("rapidjson." .. kind .. ": a table expected, got " .. type(t), 2) end
    local mt = getmetatable(t)
    if mt == nil or rawequal(mt, objectmt) or rawequal(mt, arraymt) then return setmetatable(t, shared) end
    if type(mt) ~= "table" then error("rapidjson." .. kind .. ": the table's metatable is protected", 2) end
    rawset(mt, "__jsontype", kind)
    return t
  end
end
json.object = marker("object", objectmt)
json.array = marker("array", arraymt)
function json.isobject(t) return type(t) == "table" and jsontype(t) == "object" end
function json.isarray(t) return type(t) == "table" and jsontype(t) == "array" end

local function isarray(t)
  local kind = jsontype(t)
  if kind ~= nil then return kind == "array" end
  return #t > 0
end

local function copy(v, seen)
  if type(v) ~= "table" then return v end
  seen = seen or {}
  if seen[v] then error("rapidjson: a table refers to itself", 4) end
  seen[v] = true
  local t = setmetatable({}, isarray(v) and arraymt or objectmt)
  for k, value in pairs(v) do t[k] = copy(value, seen) end
  seen[v] = nil
  return t
end

-- JSON Pointer: "" is the whole document; "/a/0" steps into member "a", then element 0; "#/a" is the URI form.
local function tokens(pointer)
  if type(pointer) ~= "string" then return nil end
  if pointer:sub(1, 1) == "#" then
    pointer = pointer:sub(2):gsub("%%(%x%x)", function(h) return char(tonumber(h, 16)) end)
  end
  if pointer == "" then return {} end
  if pointer:sub(1, 1) ~= "/" then return nil end
  local list = {}
  for token in (pointer:sub(2) .. "/"):gmatch("(.-)/") do
    if token:find("~[^01]") or token:find("~$") then return nil end
    list[#list + 1] = token:gsub("~1", "/"):gsub("~0", "~")
  end
  return list
end

local function index(token)
  if token == "0" or token:find("^[1-9]%d*$") then return tointeger(tonumber(token)) end
end

local Document = { __name = "rapidjson.Document" }
Document.__index = Document

function json.Document(source)
  local doc = setmetatable({ value = null }, Document)
  if type(source) == "string" then
    local ok, message = doc:parse(source)
    if not ok then error("rapidjson.Document: " .. message, 2) end
  elseif source ~= nil then
    doc.value = copy(source)
  end
  return doc
end

function Document:parse(text)
  local value, message = json.decode(text)
  if value == nil then return false, message end
  self.value = value
  return true
end

function Document:get(pointer, default)
  local path = tokens(pointer)
  if path == nil then return default end
  local v = self.value
  for _, token in ipairs(path) do
    if type(v) ~= "table" then return default end
    if isarray(v) then
      local i = index(token)
      v = i and v[i + 1]
    else
      v = v[token]
    end
    if v == nil then return default end
  end
  return copy(v)
end

function Document:set(pointer, value)
  local path = tokens(pointer)
  if path == nil then error("rapidjson.Document:set: invalid JSON Pointer '" .. tostring(pointer) .. "'", 2) end
  value = copy(value)
  if #path == 0 then
    self.value = value
    return
  end
  local container, v = self, self.value
  local key = "value"
  for n, token in ipairs(path) do
    if type(v) ~= "table" then
      v = setmetatable({}, (index(token) or token == "-") and arraymt or objectmt)
      container[key] = v
    end
    if isarray(v) then
      local i = token == "-" and #v or index(token)
      if i == nil then error("rapidjson.Document:set: '" .. token .. "' is not an array index", 2) end
      for hole = #v + 1, i do v[hole] = null end
      key = i + 1
    else
      key = token
    end
    if n == #path then
      v[key] = value
    else
      container, v = v, v[key]
    end
  end
end

function Document:stringify(options)
  check(options, "rapidjson.Document:stringify")
  return f.encode(self.value, options)
end

local function text(v, what)
  if rawequal(getmetatable(v), Document) then return v:stringify() end
  if type(v) == "string" then return v end
  local encoded, message = f.encode(v)
  if encoded == nil then error(what .. ": " .. message, 3) end
  return encoded
end

local SchemaDocument = { __name = "rapidjson.SchemaDocument" }
SchemaDocument.__index = SchemaDocument

function json.SchemaDocument(source)
  return setmetatable({ f.schema(text(source, "rapidjson.SchemaDocument")) }, SchemaDocument)
end

local SchemaValidator = { __name = "rapidjson.SchemaValidator" }
SchemaValidator.__index = SchemaValidator

function json.SchemaValidator(schema)
  if not rawequal(getmetatable(schema), SchemaDocument) then error("rapidjson.SchemaValidator: a SchemaDocument expected", 2) end
  return setmetatable({ schema = schema }, SchemaValidator)
end

function SchemaValidator:validate(doc)
  return f.validate(self.schema[1], text(doc, "rapidjson.SchemaValidator:validate"))
end

function json.load(path)
  if type(path) ~= "string" then error("rapidjson.load: a path expected", 2) end
  local content = f.read(path)
  if content == nil then return nil, "rapidjson.load: no file '" .. path .. "'" end
  return json.decode(content)
end

function json.dump()
  error("rapidjson.dump: scripts cannot write files in this runtime", 2)
end

return json
