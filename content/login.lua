-- Signs in through the host application and reports who is signed in.
local rapidjson = require("rapidjson")

local login = {}

local function decode(json)
  local ok, message = pcall(rapidjson.decode, json)
  if ok and type(message) == "table" and type(message.data) == "table" then return message end
  return nil
end

-- Creates the native facade, initialises the host's SDK layer and signs in; show(text) is told how it went.
function login.start(show)
  local facade = Engine.GameObject("NativeFacade"):AddComponent(Zelvo.NativeFacade)
  local handler
  local function finish(text)
    Zelvo.ZelvoEvents.OnNativeMessage:Remove(handler)
    show(text)
  end
  handler = function(json)
    local message = decode(json)
    if message == nil then return end
    if message.protocol == "InitMessage" then
      if message.data.result ~= 0 then return finish("Sign-in is not available") end
      local ok = pcall(facade.Login, facade, "{}")
      if not ok then finish("Sign-in is not available") end
    elseif message.protocol == "LoginMessage" then
      if message.data.result ~= 0 then return finish("Sign-in failed") end
      finish("Signed in as " .. tostring(message.data.userId))
    end
  end
  Zelvo.ZelvoEvents.OnNativeMessage:Add(handler)
  if not pcall(facade.Init, facade, "{}") then finish("Sign-in is not available") end
end

return login
