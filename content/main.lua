-- The game's entry module. Requiring it puts the title screen up; the splash then hands over its macros.
local GameObject = Engine.GameObject
local EngineObject = Engine.EngineObject
local UI = Engine.UI
local SceneManager = Engine.SceneManager

-- `content` names the updated index the title screen was loaded with (nil: the installed content).
local main = { macros = {}, duel_scene = "CardGame", title_uri = "bundles/title.b:Title", content = nil, account_text = nil }

-- Frames to wait at most for a title screen that is put away to leave before its replacement loads.
local unload_frames = 60

-- Loads the title screen's layout from the bundle "bundles/title.b" and wires it; returns its update panel.
local function load_title()
  main.title = Zelvo.AssetLoaderPool.Get(Zelvo.SceneLoader, main.title_uri)
  main.title.SceneMode = Engine.LoadSceneMode.Additive
  main.title:AsSync():FluntStart()
  if main.title.Error ~= nil then error(main.title.Error) end
  local root = GameObject.Find("TitleScreen")
  root:GetComponent(UI.Canvas):UpdateLayout()
  local background = root.Transform:Find("Background")
  main.hint = background:Find("Hint"):GetComponent(UI.Label)
  main.account = background:Find("Account"):GetComponent(UI.Label)
  if main.account_text ~= nil then main.account.Text = main.account_text end
  main.play = background:Find("PlayDuel"):GetComponent(UI.Button)
  main.play.OnClick:AddListener(function() SceneManager.LoadScene(main.duel_scene) end)
  main.screen = root
  return background:Find("Update")
end

-- Called in the update's routine once it mounted the index `name`: a title screen loaded from other content is
-- put away and loaded again from the new one. Returns the update panel of the title screen now shown, or nil
-- when it stays (or the player has left it).
local function content_updated(name)
  if name == main.content or main.screen:IsNull() then return nil end
  main.content = name
  Zelvo.AssetLoaderPool.Put(main.title, true)
  Zelvo.AssetLoaderPool.CleanupAll()
  for _ = 1, unload_frames do
    if GameObject.Find("TitleScreen") == nil then break end
    coroutine.yield(nil)
  end
  return load_title()
end

local function title_screen()
  -- The loader pool keeps its loaders across a restart: start this generation from an empty pool.
  Zelvo.AssetLoaderPool.UnloadAll()
  local splash = GameObject.Find("SplashCanvas")
  if splash ~= nil then EngineObject.Destroy(splash) end
  -- Content that an earlier update brought shows from the first screen on.
  if Zelvo.ContentVersion.MountLatest(Zelvo.FileSystem.Default) then main.content = Zelvo.ContentVersion.Latest end
  require("update").start(load_title(), content_updated)
end

function main.add_macro(name)
  main.macros[#main.macros + 1] = name
end

title_screen()
require("login").start(function(text)
  main.account_text = text
  if not main.account:IsNull() then main.account.Text = text end
end)

return main
