local wrap, raw, null = ...
local error, getmetatable, ipairs, pairs, rawequal, rawget, rawset, select, setmetatable, tonumber, tostring, type =
  error, getmetatable, ipairs, pairs, rawequal, rawget, rawset, select, setmetatable, tonumber, tostring, type
local char = string.char
local tointeger = math.tointeger

local f = {}
for name, fn in pairs(raw) do f[name] = wrap(fn) end
local rawdecode, rawencode = raw.decode, raw.encode

local objectmt, arraymt = { __jsontype = "object" }, { __jsontype = "array" }
local weak = { __mode = "k" }
local json = { null = null, _NAME = "rapidjson", _VERSION = "1.0" }

-- The raw functions answer ok and their results, or false and the error, raised here at the script's level.
function json.decode(text)
  local ok, value, message, offset = rawdecode(text, objectmt, arraymt)
  if not ok then error(value, 2) end
  if offset == nil then return value end
  return nil, message .. " (" .. offset .. ")"
end

function json.encode(value, options)
  local ok, result = rawencode(value, options)
  if not ok then error(result, 2) end
  return result
end

local function jsontype(t)
  local mt = getmetatable(t)
  return type(mt) == "table" and rawget(mt, "__jsontype") or nil
end

-- Marks t as an object or array: a table with its own metatable keeps it and gains __jsontype.
local function marker(kind)
  return function(t)
    if t == nil then return setmetatable({}, { __jsontype = kind }) end
    if type(t) ~= "table" then error("bad argument #1 to '" .. kind .. "' (table expected, got " .. type(t) .. ")", 2) end
    local mt = getmetatable(t)
    if mt == nil or rawequal(mt, objectmt) or rawequal(mt, arraymt) then return setmetatable(t, { __jsontype = kind }) end
    if type(mt) ~= "table" then error("rapidjson." .. kind .. ": the table's metatable is protected", 2) end
    rawset(mt, "__jsontype", kind)
    return t
  end
end
json.object = marker("object")
json.array = marker("array")
function json.isobject(t) return type(t) == "table" and jsontype(t) == "object" end
function json.isarray(t) return type(t) == "table" and jsontype(t) == "array" end

local function isarray(t)
  local kind = jsontype(t)
  if kind ~= nil then return kind == "array" end
  return #t > 0
end

-- A deep copy with the object and array markers; with `order`, each object's member names are listed
-- there, in the order `from` lists them for the source, else as pairs gives them.
local function copy(v, order, from, seen)
  if type(v) ~= "table" then return v end
  seen = seen or {}
  if seen[v] then error("nested too depth", 0) end
  seen[v] = true
  local t
  if isarray(v) then
    t = setmetatable({}, arraymt)
    for i = 1, #v do
      local item = v[i]
      if item == nil then item = null end
      t[i] = copy(item, order, from, seen)
    end
  else
    t = setmetatable({}, objectmt)
    local names, listed = {}, from and from[v]
    if listed then
      for _, k in ipairs(listed) do
        local item = v[k]
        if item ~= nil then
          names[#names + 1] = k
          t[k] = copy(item, order, from, seen)
        end
      end
    else
      for k, item in pairs(v) do
        if type(k) == "string" then
          names[#names + 1] = k
          t[k] = copy(item, order, from, seen)
        end
      end
    end
    if order then order[t] = names end
  end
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

-- Handles are userdata; what they stand for lives in these tables, keyed by the handle.
local documents, schemas, validators = setmetatable({}, weak), setmetatable({}, weak), setmetatable({}, weak)

local function held(kind, list, self, method)
  local state = list[self]
  if state == nil then error("bad argument #1 to '" .. method .. "' (" .. kind .. " expected, got " .. type(self) .. ")", 3) end
  return state
end

local deep = { max_depth = 1000 }
local function text(state, options) return f.encode(state.value, options, state.order) end

local Document = {}

function Document.parse(self, s)
  local state = held("rapidjson.Document", documents, self, "parse")
  if type(s) ~= "string" then error("bad argument #1 to 'parse' (string expected, got " .. type(s) .. ")", 2) end
  local order = setmetatable({}, weak)
  local value, message, offset = f.decode(s, objectmt, arraymt, order)
  if offset ~= nil then return nil, message .. " (at Offset " .. offset .. ")" end
  state.value, state.order = value, order
  return true
end

function Document.get(self, pointer, default)
  local state = held("rapidjson.Document", documents, self, "get")
  local path = tokens(pointer)
  if path == nil then return default end
  local v = state.value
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

-- Stores value under key of the container v, listing a new member name after the others.
local function put(state, v, key, value)
  if type(key) == "string" then
    local names = state.order[v]
    if names == nil then
      names = {}
      state.order[v] = names
    end
    if v[key] == nil then names[#names + 1] = key end
  end
  v[key] = value
end

function Document.set(self, pointer, value)
  local state = held("rapidjson.Document", documents, self, "set")
  local path = tokens(pointer)
  if path == nil then error("rapidjson.Document:set: invalid JSON Pointer '" .. tostring(pointer) .. "'", 2) end
  if value == nil then value = null end
  local source = documents[value]
  if source then value = copy(source.value, state.order, source.order)
  else value = copy(value, state.order) end
  if #path == 0 then
    state.value = value
    return
  end
  local parent, v, key = nil, state.value, nil
  for n, token in ipairs(path) do
    if type(v) ~= "table" then
      local made = setmetatable({}, (index(token) or token == "-") and arraymt or objectmt)
      if parent == nil then state.value = made else put(state, parent, key, made) end
      v = made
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
      put(state, v, key, value)
    else
      parent, v = v, v[key]
    end
  end
end

function Document.stringify(self, options)
  local state = held("rapidjson.Document", documents, self, "stringify")
  if options ~= nil and type(options) ~= "table" then error("bad argument #1 to 'stringify' (table expected, got " .. type(options) .. ")", 2) end
  return text(state, options)
end

local DocumentMeta = { __index = Document, __name = "rapidjson.Document", __metatable = false }

function json.Document(...)
  local state = { value = null, order = setmetatable({}, weak) }
  if select("#", ...) > 0 then
    local source = ...
    local kind = type(source)
    if kind == "string" then
      local value, message, offset = f.decode(source, objectmt, arraymt, state.order)
      if offset ~= nil then error("rapidjson.Document: " .. message .. " (at Offset " .. offset .. ")", 2) end
      state.value = value
    elseif documents[source] then
      local other = documents[source]
      state.value = copy(other.value, state.order, other.order)
    elseif kind == "table" then
      state.value = copy(source, state.order)
    else
      error("bad argument #1 to 'Document' (table or string expected, got " .. kind .. ")", 2)
    end
  end
  local handle = f.handle(DocumentMeta)
  documents[handle] = state
  return handle
end

-- The JSON text of a document, a Lua value, or a text given as it is.
local function jsontext(v)
  local state = documents[v]
  if state then return text(state, deep) end
  if type(v) == "string" then return v end
  return f.encode(v, deep)
end

local SchemaMeta = { __index = {}, __name = "rapidjson.SchemaDocument", __metatable = false }

function json.SchemaDocument(...)
  local source = nil
  if select("#", ...) > 0 then
    local v = ...
    if v == nil or (type(v) ~= "string" and type(v) ~= "table" and documents[v] == nil) then
      error("bad argument #1 to 'SchemaDocument' (table, string or rapidjson.Document expected, got " .. type(v) .. ")", 2)
    end
    if v ~= "" then source = jsontext(v) end
  end
  local handle = f.handle(SchemaMeta)
  schemas[handle] = f.schema(source)
  return handle
end

local Validator = {}

function Validator.validate(self, doc)
  local schema = held("rapidjson.SchemaValidator", validators, self, "validate")
  return f.validate(schema, jsontext(doc))
end

local ValidatorMeta = { __index = Validator, __name = "rapidjson.SchemaValidator", __metatable = false }

function json.SchemaValidator(sd)
  local schema = schemas[sd]
  if schema == nil then error("bad argument #1 to 'SchemaValidator' (rapidjson.SchemaDocument expected, got " .. type(sd) .. ")", 2) end
  local handle = f.handle(ValidatorMeta)
  validators[handle] = schema
  return handle
end

function json.load(path)
  if type(path) ~= "string" then error("bad argument #1 to 'load' (string expected, got " .. type(path) .. ")", 2) end
  local content = f.read(path)
  if content == nil then return nil, "rapidjson.load: no file '" .. path .. "'" end
  return json.decode(content)
end

function json.dump()
  error("rapidjson.dump: scripts cannot write files in this runtime", 2)
end

return json
