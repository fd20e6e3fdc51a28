-- The game's entry module. Requiring it puts the title screen up; the splash then hands over its macros.
local GameObject = Engine.GameObject
local EngineObject = Engine.EngineObject
local UI = Engine.UI
local SceneManager = Engine.SceneManager

local main = { macros = {}, duel_scene = "CardGame" }

local function title_screen()
  -- The loader pool keeps its loaders across a restart: start this generation from an empty pool.
  Zelvo.AssetLoaderPool.UnloadAll()
  local splash = GameObject.Find("SplashCanvas")
  if splash ~= nil then EngineObject.Destroy(splash) end

  -- The title screen's layout ships in the bundle "bundles/title.b"; its button's action is wired here.
  main.title = Zelvo.AssetLoaderPool.Get(Zelvo.SceneLoader, "bundles/title.b:Title")
  main.title.SceneMode = Engine.LoadSceneMode.Additive
  main.title:AsSync():FluntStart()
  if main.title.Error ~= nil then error(main.title.Error) end
  local root = GameObject.Find("TitleScreen")
  root:GetComponent(UI.Canvas):UpdateLayout()
  local background = root.Transform:Find("Background")
  main.hint = background:Find("Hint"):GetComponent(UI.Label)
  main.account = background:Find("Account"):GetComponent(UI.Label)
  main.play = background:Find("PlayDuel"):GetComponent(UI.Button)
  main.play.OnClick:AddListener(function() SceneManager.LoadScene(main.duel_scene) end)
  main.screen = root
  require("update").start(background:Find("Update"))
end

function main.add_macro(name)
  main.macros[#main.macros + 1] = name
end

title_screen()
require("login").start(function(text) main.account.Text = text end)

return main
