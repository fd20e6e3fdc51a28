-- Brings the content up to the resource server's newest version while the title screen shows a progress bar.
-- The server names its newest index in "version.txt" beside its "vkd" folder, as the packer's update tree does.
local update = { done_seconds = 2 }

local Statement = Zelvo.Updater.Statement

-- The index name the server gives, "" when its answer names none, nil when it did not answer.
local function read_version(server)
  local web = Zelvo.AssetLoaderPool.Get(Zelvo.WebRequestLoader, server .. "/version.txt"):SetMaxRetry(2):FluntStart()
  while not web.IsDone do coroutine.yield(nil) end
  if web.Error ~= nil or web.WebRequest == nil then return nil end
  return string.match(web.WebRequest.Text or "", "^%s*(.-)%s*$")
end

-- The panel's status line and bar.
local function view_of(panel)
  return {
    panel = panel,
    status = panel:Find("Status"):GetComponent(Engine.UI.Label),
    bar = panel:Find("Bar"):GetComponent(Engine.UI.Slider),
  }
end

-- Writes the status line, and the bar when a value is given, unless the player has left the title screen.
local function show(view, text, value)
  if view.panel:IsNull() then return end
  view.status.Text = text
  if value ~= nil then view.bar.Value = value end
end

local function run(fs, server, view, updated)
  show(view, "Checking for updates...")
  local name = read_version(server)
  if name == nil then
    show(view, "The update server did not answer")
    return
  end
  if name == "" then
    show(view, "The update server names no version")
    return
  end
  local updater = Zelvo.Updater(fs)
  -- A name the store refuses (one that would leave its folder, say) fails the update; the routine logs why.
  local added, refused = pcall(updater.Add, updater, name)
  if not added then
    show(view, "The update failed")
    error(refused, 0)
  end
  updater.Silent = true
  updater:Start()
  while not updater.IsDone do
    local statistics = updater:GetStatistics()
    if statistics.TotalSize > 0 then
      show(view, string.format("Updating to %s: %d of %d KB", name, statistics.DownloadedSize // 1024, statistics.TotalSize // 1024),
        math.min(1, statistics.DownloadedSize / statistics.TotalSize))
    else
      show(view, "Updating to " .. name)
    end
    coroutine.yield(nil)
  end
  if updater.State ~= Statement.Success then
    show(view, "The update failed")
    return
  end
  fs:Mount(name)
  Zelvo.ContentVersion.Remember(name)
  local panel = updated(name) or view.panel
  if panel:IsNull() then return end
  view = view_of(panel)
  view.panel.GameObject:SetActive(true)
  show(view, "Up to date: " .. name, 1)
  coroutine.yield(Zelvo.Coroutine.WaitForSeconds(update.done_seconds))
  if not view.panel:IsNull() then view.panel.GameObject:SetActive(false) end
end

-- Shows the panel and starts the update when the file system names a resource server; tells whether it started.
-- updated(name) runs in the update's routine once the new index is mounted and may return the panel to go on with.
function update.start(panel, updated)
  local fs = Zelvo.FileSystem.Default
  local server = fs.Setting.ResServer
  if server == nil or server == "" then return false end
  panel.GameObject:SetActive(true)
  Zelvo.Coroutine.StartNew(function() run(fs, server, view_of(panel), updated) end)
  return true
end

return update
