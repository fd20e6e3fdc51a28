local _, _, os, arch, abi, unsupportedmessage = ...
local function unsupported() error(unsupportedmessage, 2) end
local ffi = { os = os, arch = arch }
function ffi.abi(name) return abi[name] == true end
return setmetatable(ffi, { __index = unsupported, __newindex = unsupported, __metatable = false })
