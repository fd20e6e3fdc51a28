local wrap, raw, null = ...
local getmetatable, setmetatable, type = getmetatable, setmetatable, type
local objectmt, arraymt = { __jsontype = "object" }, { __jsontype = "array" }
local decode, encode = wrap(raw.decode), wrap(raw.encode)
local json = { null = null }
function json.decode(text) return decode(text, objectmt, arraymt) end
function json.encode(value, options) return encode(value, options) end
function json.object(t) return setmetatable(t or {}, objectmt) end
function json.array(t) return setmetatable(t or {}, arraymt) end
function json.isobject(t) return type(t) == "table" and getmetatable(t) == objectmt end
function json.isarray(t) return type(t) == "table" and getmetatable(t) == arraymt end
return json
