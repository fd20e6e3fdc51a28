-- Brings the content up to the resource server's newest version while the title screen shows a progress bar.
-- The server names its newest index in "version.txt" beside its "vkd" folder, as the packer's update tree does.
local update = {}

local Statement = Zelvo.Updater.Statement

local function read_version(server)
  local web = Zelvo.AssetLoaderPool.Get(Zelvo.WebRequestLoader, server .. "/version.txt"):SetMaxRetry(2):FluntStart()
  while not web.IsDone do coroutine.yield(nil) end
  if web.Error ~= nil or web.WebRequest == nil then return nil end
  local name = string.match(web.WebRequest.Text or "", "^%s*(.-)%s*$")
  if name == nil or name == "" then return nil end
  return name
end

local function run(fs, server, status, bar)
  status.Text = "Checking for updates..."
  local name = read_version(server)
  if name == nil then
    status.Text = "The update server did not answer"
    return
  end
  local updater = Zelvo.Updater(fs)
  updater:Add(name)
  updater.Silent = true
  updater:Start()
  while not updater.IsDone do
    local statistics = updater:GetStatistics()
    if statistics.TotalSize > 0 then
      bar.Value = math.min(1, statistics.DownloadedSize / statistics.TotalSize)
      status.Text = string.format("Updating to %s: %d of %d KB", name, statistics.DownloadedSize // 1024, statistics.TotalSize // 1024)
    else
      status.Text = "Updating to " .. name
    end
    coroutine.yield(nil)
  end
  if updater.State == Statement.Success then
    fs:Mount(name)
    bar.Value = 1
    status.Text = "Up to date: " .. name
  else
    status.Text = "The update failed"
  end
end

-- Shows the panel and starts the update when the file system names a resource server; tells whether it started.
function update.start(panel)
  local fs = Zelvo.FileSystem.Default
  local server = fs.Setting.ResServer
  if server == nil or server == "" then return false end
  panel.GameObject:SetActive(true)
  local status = panel:Find("Status"):GetComponent(Engine.UI.Label)
  local bar = panel:Find("Bar"):GetComponent(Engine.UI.Slider)
  Zelvo.Coroutine.StartNew(function() run(fs, server, status, bar) end)
  return true
end

return update
