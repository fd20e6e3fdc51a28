-- The game's entry module. Requiring it puts the title screen up; the splash then hands over its macros.
local GameObject = Engine.GameObject
local EngineObject = Engine.EngineObject
local UI = Engine.UI
local Color = Engine.Rendering.Color
local Vector2 = System.Numerics.Vector2
local SceneManager = Engine.SceneManager

local main = { macros = {}, duel_scene = "CardGame" }

local function rect(parent, name, anchor_x, anchor_y, x, y, width, height)
  local go = GameObject(name)
  local rt = go:AddComponent(UI.RectTransform)
  rt:SetParent(parent, false)
  rt.AnchorMin = Vector2(anchor_x, anchor_y)
  rt.AnchorMax = Vector2(anchor_x, anchor_y)
  rt.SizeDelta = Vector2(width, height)
  rt.AnchoredPosition = Vector2(x, y)
  return rt
end

local function fill(parent, name)
  local rt = rect(parent, name, 0, 0, 0, 0, 0, 0)
  rt.AnchorMax = Vector2(1, 1)
  return rt
end

local function label(rt, text, size, color)
  local l = rt.GameObject:AddComponent(UI.Label)
  l.Text = text
  l.FontSize = size
  l.Alignment = UI.TextAnchor.MiddleCenter
  l.Color = color
  l.RaycastTarget = false
  return l
end

local function button(rt, caption, color, on_click)
  rt.GameObject:AddComponent(UI.Image).Color = color
  local b = rt.GameObject:AddComponent(UI.Button)
  b.OnClick:AddListener(on_click)
  label(fill(rt, "Caption"), caption, 28, Color(0.95, 0.92, 0.86, 1))
  return b
end

local function title_screen()
require("login").start(function(text) main.account.Text = text end)
  local splash = GameObject.Find("SplashCanvas")
  if splash ~= nil then EngineObject.Destroy(splash) end

  local root = GameObject("TitleScreen")
  local canvas = root:AddComponent(UI.Canvas)
  canvas.SortingOrder = 10
  root:AddComponent(UI.GraphicRaycaster)
  canvas:UpdateLayout()
  local background = fill(canvas.RectTransform, "Background")
  background.GameObject:AddComponent(UI.Image).Color = Color(0.1, 0.13, 0.2, 1)

  label(rect(background, "Title", 0.5, 0.5, 0, -60, 1000, 140), "Zelvo", 120, Color(1, 0.82, 0.35, 1))
  label(rect(background, "Subtitle", 0.5, 0.5, 0, 50, 1000, 50), "Cards, kitchens and duels", 34, Color(0.85, 0.87, 0.92, 1))
  main.hint = label(rect(background, "Hint", 0.5, 1, 0, -80, 1000, 40), "Welcome to the kitchen", 26, Color(0.6, 0.75, 1, 1))
  main.account = label(rect(background, "Account", 0.5, 1, 0, -40, 1000, 30), "Signing in...", 22, Color(0.7, 0.72, 0.78, 1))
  main.play = button(rect(background, "PlayDuel", 0.5, 0.5, 0, 150, 320, 72), "Play the card duel", Color(0.62, 0.16, 0.14, 1),
    function() SceneManager.LoadScene(main.duel_scene) end)
  main.screen = root
end

function main.add_macro(name)
  main.macros[#main.macros + 1] = name
end

title_screen()
require("login").start(function(text) main.account.Text = text end)

return main
