/*
 * Proves that scripts can use the members listed in four tables of Lua chunks. The tables are
 * joined into Rows, whose keys become the test cases; for each case xUnit creates a new instance,
 * the constructor prepares content, pipeline, skeletons, navigation mesh and Lua globals, and
 * ScriptsReach runs that one chunk. A chunk passes when its first result is true, and a row whose
 * chunk starts background work also waits for a console line. Chunks change shared engine state,
 * so a row should rely on what the constructor sets up and not on another row.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;
using Engine.Skeletal;

namespace Zelvo.Player.Tests;

/// <summary>
/// Every member that scripts are offered, used from Lua in the environment the player gives its scripts: each row
/// names a member and holds a chunk that reads, writes, calls or listens to it and returns true. A member that scripts
/// cannot reach fails its own row, by name. Add rows to a table below, or a table of their own to <see cref="Rows"/>.
/// </summary>
/// <remarks>
/// The chunks find <c>go</c>, a fresh object of the scene, and these globals made by the test: <c>graphic</c>, a UI
/// skeleton graphic with the slots "hat" and "badge"; <c>animation</c>, a world-space skeleton animation of the same
/// skeleton; <c>dataAsset</c>, another skeleton data asset; <c>sprite</c> and <c>texture</c>, a 2×2 picture; and a
/// navigation mesh of two triangles on the plane y = 0 from (0, 0, 0) to (1, 0, 1). The packed content is mounted and its
/// default render pipeline is current.
/// </remarks>
public sealed class ScriptReachTests : IDisposable
{
    /// <summary>
    /// Declared first, so its constructor resets the process-wide state before the host, the
    /// coroutine runner and the Lua module are created.
    /// </summary>
    private readonly PlayerSandbox sandbox = new();
    /// <summary>
    /// Never stepped in this class: chunks run without a frame passing, so a row can check just
    /// what happens during its own calls.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Coroutine routines = new();
    private readonly LuaModule module = new();

    /// <summary>
    /// Does by hand what the other tests get from GameStart.Run, since no scene is opened here,
    /// then builds the objects the chunks refer to. The order matters: scripting and content come
    /// first, then the pipeline that is loaded from the content, then the objects, and last the Lua
    /// globals that expose them.
    /// </summary>
    public ScriptReachTests()
    {
        // The coroutine runner is booted before the Lua module, and Dispose unloads them in the
        // opposite order.
        routines.Boot();
        module.Boot();
        // Makes the game's shaders known by name before the pipeline and its materials are set up;
        // rows such as Shader.Find look them up by the same names.
        GameShaders.Register();
        // The content source is set and the archive mounted before the pipeline is activated,
        // because the pipeline is read from that content.
        Resources.UseSource(new VirtualFileContent());
        MountAttempts.MountOnce();
        // Null selects the configured pipeline. Rows depend on it being the one named "Default",
        // with four features, a shadow distance of 50 and a shadow map of 2048.
        PipelineActivation.Activate(null);
        // Read after Boot, because the property is nullable and the globals below need a live
        // environment.
        var env = module.Env!;
        // One picture serves as the hat's texture, the sprite's source and the global "texture",
        // so rows can compare what they read back with a known object.
        var picture = new Texture2D(2, 2);
        var atlas = new Material(ShaderRegistry.UI) { Name = "atlas" };
        var data = new SkeletonData();
        // Slot order gives the indexes: hat is 0, badge is 1. The attachment below is stored under
        // index 0, so adding a slot in front of the hat would mean changing that number.
        data.Slots.Add(new SlotData("hat", "hat"));
        data.Slots.Add(new SlotData("badge", "badge"));
        // The hat slot gets an attachment in the default skin and the badge gets none, so the
        // sprite rows cover both a slot that already shows something and one that is empty.
        data.DefaultSkin.SetAttachment(0, "hat", new RegionAttachment("hat") { Texture = picture, Width = 2, Height = 2, Material = atlas });
        var graphic = new GameObject("Hero").AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = new SkeletonDataAsset(data, new AtlasAsset(atlas));
        // Called directly because no frame runs here to do it; the graphic's skeleton has to exist
        // before a chunk reads graphic.Skeleton.
        graphic.Initialize(overwrite: false);
        var animated = new GameObject("Walker");
        // The object stays inactive while the component is added, so that its data asset is
        // already assigned when the object is activated below.
        animated.SetActive(false);
        var animation = animated.AddComponent<SkeletonAnimation>();
        // The same asset as the graphic's, so both components have the hat and badge slots that
        // the rows name.
        animation.SkeletonDataAsset = graphic.SkeletonDataAsset;
        animated.SetActive(true);
        // The four corners form a unit square at height 0, cut along the diagonal from corner 0 to
        // corner 2: triangles 0-1-2 and 0-2-3, with one area number for each. Rows rely on this
        // shape: a random location must have Y = 0 and X between 0 and 1, and the point (0.5, 2,
        // 0.5) must land on the mesh with Y = 0 and X still 0.5.
        Navigation.Load(new NavMeshTriangulation([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)], [0, 1, 2, 0, 2, 3], [0, 0]));

        // The names set from here on are the ones the chunks use, so renaming one breaks its rows.
        // The object's own name matters too: the merge row expects a mesh called "Reach_merged".
        env.Global.Set("go", new GameObject("Reach"));
        env.Global.Set("graphic", graphic);
        env.Global.Set("animation", animation);
        // A second, empty asset that differs from the one the graphic starts with; without that
        // difference, the row that swaps the asset would pass even if nothing were swapped.
        env.Global.Set("dataAsset", new SkeletonDataAsset(new SkeletonData(), new AtlasAsset(atlas)));
        env.Global.Set("texture", picture);
        // The rectangle covers the whole 2×2 picture.
        env.Global.Set("sprite", Sprite.Create(picture, new Rect(0, 0, 2, 2), new Vector2(1, 1)));
    }

    /// <summary>One member and the chunk that uses it; <paramref name="SettledBy"/> starts a console line that work the chunk started on another thread writes last.</summary>
    public sealed record Reach(string Member, string Script, string? SettledBy = null);

    /// <summary>
    /// Rows for the game's scene components and static helpers. The range makes three rows for each
    /// of five fishing events, 15 in total: call, add a listener, remove a listener. The removal
    /// row keeps its function in a local, because the same function value must be added and removed
    /// for the count to stay 0. WeatherFields turns a triple into a chunk: ("LightIntensity", "2",
    /// "== 2") creates a record, sets the field to 2 and returns whether it reads back as 2. The
    /// triple for mode writes the name 'Flat' and reads back the number 3.
    /// </summary>
    private static IEnumerable<Reach> SceneHelpers =>
    [
        .. Enumerable.Range(1, 5).SelectMany(n => new Reach[]
        {
            new($"FishingEvents.Fishing{n}End", $"go:AddComponent(FishingEvents):Fishing{n}End() return true"),
            new($"FishingEvents.AddFishing{n}End", $"local f, heard = go:AddComponent(FishingEvents), 0 f:AddFishing{n}End(function() heard = heard + 1 end) f:Fishing{n}End() return heard == 1"),
            new($"FishingEvents.SubFishing{n}End", $"local f, heard = go:AddComponent(FishingEvents), 0 local h = function() heard = heard + 1 end f:AddFishing{n}End(h) f:SubFishing{n}End(h) f:Fishing{n}End() return heard == 0"),
        }),
        new("NavMeshHelp.CalculateTriangulation", "NavMeshHelp.CalculateTriangulation() return true"),
        new("NavMeshHelp.GetRandomLocation", "NavMeshHelp.CalculateTriangulation() local p = NavMeshHelp.GetRandomLocation() return p.Y == 0 and p.X >= 0 and p.X <= 1"),
        new("NavMeshHelp.GetNearPosition", "local p = NavMeshHelp.GetNearPosition(System.Numerics.Vector3(0.5, 2, 0.5), 5, -1) return p.Y == 0 and p.X == 0.5"),
        new("NavMeshHelp.SavePath", "NavMeshHelp.SavePath({{{1.0, 2.5, 0.0}}, {{4, 5, 6}, {7, 8, 9}}}) return true"),
        new("NewBieGuideFlag.flag", "local f = go:AddComponent(NewBieGuideFlag) local before = f.flag f.flag = 'guide' return before == '' and f.flag == 'guide'"),
        new("NewBieGuideFlag.sb_flag", "local f = go:AddComponent(NewBieGuideFlag) local before = f.sb_flag f.sb_flag = 'sb' return before == '' and f.sb_flag == 'sb'"),
        new("ObjSlicer.lastCuttingTime", "local s = go:AddComponent(ObjSlicer) local first = s.lastCuttingTime s.lastCuttingTime = 2 return first < -1e38 and s.lastCuttingTime == 2"),
        new("ObjSlicer.renderers", "local s = go:AddComponent(ObjSlicer) s.renderers = {} return s.renderers.Length == 0"),
        new("ObjSlicer.slicerFinished", "local s = go:AddComponent(ObjSlicer) s.slicerFinished = function(result) end return s.slicerFinished ~= nil"),
        new("ObjSlicer.Cut", "local s, heard = go:AddComponent(ObjSlicer) s.slicerFinished = function(result) heard = result end s:Cut(System.Numerics.Vector3(0, 0, 0), System.Numerics.Vector3(0, 1, 0)) s.slicerFinished = nil return heard ~= nil and heard.Sliced == false"),
        new("ObjSlicer.SmoothDepenetration", "go:AddComponent(ObjSlicer):SmoothDepenetration(Engine.SliceResult(false, nil, nil)) return true"),
        new("ObjSlicer.SmoothDepenetrationIE", "return ObjSlicer.SmoothDepenetrationIE({}):MoveNext() == true"),
        new("SkeletonDynamicLoad.ChangeSkeletonAssetData", "SkeletonDynamicLoad.ChangeSkeletonAssetData(graphic.GameObject, dataAsset) return graphic.SkeletonDataAsset == dataAsset"),
        new("SkeletonDynamicLoad.ChangeSkeletonColor", "SkeletonDynamicLoad.ChangeSkeletonColor(graphic.GameObject, Engine.Rendering.Color(1, 0, 0, 1)) return graphic.Color.G == 0"),
        new("SkeletonDynamicLoad.ChangeSkeletonTimeScale", "SkeletonDynamicLoad.ChangeSkeletonTimeScale(graphic.GameObject, 0.5) return graphic.TimeScale == 0.5"),
        new("SkeletonTools.DefaultPMAShader", "return SkeletonTools.DefaultPMAShader == 'UI'"),
        new("SkeletonTools.DefaultStraightAlphaShader", "return SkeletonTools.DefaultStraightAlphaShader == 'Unlit'"),
        new("SkeletonTools.GraphicChange", "SkeletonTools.GraphicChange(graphic, 'hat', sprite) return graphic.Skeleton.Skin.Name == 'repacked skin'"),
        new("SkeletonTools.GraphicChanges", "SkeletonTools.GraphicChanges(graphic, {hat = sprite, badge = sprite}) return graphic.Skeleton.Skin.Name == 'repacked skin'"),
        new("SkeletonTools.Change(animation)", "SkeletonTools.Change(animation, 'hat', sprite) return animation.Skeleton:FindSlot('hat').Attachment ~= nil"),
        new("SkeletonTools.Change(skeleton)", "SkeletonTools.Change(animation.Skeleton, false, 'badge', sprite) return animation.Skeleton:FindSlot('badge').Attachment ~= nil"),
        new("SkeletonTools.GetPageFor", "return SkeletonTools.GetPageFor(texture, nil) ~= nil"),
        new("TimeLineEvent.Add", "local t, heard = go:AddComponent(TimeLineEvent) t:Add('door', function() heard = true end) t:onTrigger('door') return heard == true"),
        new("TimeLineEvent.onTrigger", "local t = go:AddComponent(TimeLineEvent) t:onTrigger('nothing here') return true"),
        new("TimeLineEvent.Clear", "local t, heard = go:AddComponent(TimeLineEvent), 0 t:Add('door', function() heard = heard + 1 end) t:Clear() t:onTrigger('door') return heard == 0"),
        new("TransformEx.SetPosition", "TransformEx.SetPosition(go.Transform, 1, 2, 3) return go.Transform.Position.Z == 3"),
        new("TransformEx.SetLocalPosition", "TransformEx.SetLocalPosition(go.Transform, 1, 2, 3) return go.Transform.LocalPosition.Y == 2"),
        new("TransformEx.SetEulerAngles", "TransformEx.SetEulerAngles(go.Transform, 0, 90, 0) return math.abs(go.Transform.EulerAngles.Y - 90) < 1e-3"),
        new("TransformEx.SetLocalEulerAngles", "TransformEx.SetLocalEulerAngles(go.Transform, 30, 0, 0) return math.abs(go.Transform.LocalEulerAngles.X - 30) < 1e-3"),
        new("TransformEx.SetRotation", "TransformEx.SetRotation(go.Transform, 0, 90, 0) return math.abs(go.Transform.EulerAngles.Y - 90) < 1e-3"),
        new("TransformEx.SetLocalRotation", "TransformEx.SetLocalRotation(go.Transform, 0, 0, 0) return go.Transform.LocalRotation.W == 1"),
        new("WeatherSetting.WeatherIndex", "local w = WeatherSetting() w.WeatherIndex = 2 return w.WeatherIndex == 2"),
        new("WeatherSetting.Weathers", "local w = WeatherSetting() w.Weathers:Add(WeatherSetting.Weather()) w.Weathers[0].Name = 'rain' return #w.Weathers == 1 and w.Weathers[0].Name == 'rain'"),
        .. WeatherFields("Weather", [
            ("Name", "'rain'", "== 'rain'"), ("RenderSettings", "WeatherSetting.WeatherRenderSetting()", ".ambientIntensity == 1"),
            ("TownRenderSettings", "WeatherSetting.WeatherRenderSetting()", ".reflectionIntensity == 1"), ("ParticlePrefabName", "'Rain'", "== 'Rain'"),
            ("TownParticlePrefabName", "'TownRain'", "== 'TownRain'"), ("VolumeProfile", "nil", "== nil"), ("TownVolumeProfile", "nil", "== nil"),
            ("SeaMats", "{}", ".Length == 0"), ("TownSeaMats", "{}", ".Length == 0"), ("_SNOW_EFFECT", "true", "== true"),
        ]),
        .. WeatherFields("WeatherRenderSetting", [
            ("LightColor", "Engine.Rendering.Color(1, 0.5, 0, 1)", ".G == 0.5"), ("LightIntensity", "2", "== 2"), ("ShadowStrength", "0.25", "== 0.25"),
            ("mode", "'Flat'", "== 3"), ("ambientSkyColor", "Engine.Rendering.Color(0, 0, 1, 1)", ".B == 1"),
            ("ambientEquatorColor", "Engine.Rendering.Color(0, 1, 0, 1)", ".G == 1"), ("ambientGroundColor", "Engine.Rendering.Color(1, 0, 0, 1)", ".R == 1"),
            ("ambientLightColor", "Engine.Rendering.Color(1, 1, 1, 0.5)", ".A == 0.5"), ("ambientIntensity", "0.5", "== 0.5"), ("refectionMode", "1", "== 1"),
            ("reflectionIntensity", "0.75", "== 0.75"), ("skyMat", "nil", "== nil"),
        ]),
    ];

    /// <summary>
    /// Rows for tools that begin a download as soon as they are constructed. The chunk checks the
    /// state right after construction, when nothing is ready and the list is empty by ipairs,
    /// pairs, length and enumerator alike. The download goes on after the chunk returns, so these
    /// rows name the start of the console line that reports its failure, and the test waits for
    /// that line before it lets go of the sandbox.
    /// </summary>
    private static IEnumerable<Reach> DeveloperTools =>
    [
        new("LuaRemoteCmdList(server)", "return Zelvo.LuaRemoteCmdList('') ~= nil", "[DevConsole]下载命令清单失败"),
        new("LuaRemoteCmdList.Ready", "return Zelvo.LuaRemoteCmdList('').Ready == false", "[DevConsole]下载命令清单失败"),
        new("LuaRemoteCmdList enumeration", """
            local list, n = Zelvo.LuaRemoteCmdList(''), 0
            for _ in ipairs(list) do n = n + 1 end
            for _ in pairs(list) do n = n + 1 end
            return n == 0 and #list == 0 and list:GetEnumerator():MoveNext() == false
            """, "[DevConsole]下载命令清单失败"),
        new("LuaDebugMode(server, manifest)", "return Zelvo.LuaDebugMode('', 'manifest.json') ~= nil", "LuaDebugMode下载清单失败"),
        new("LuaDebugMode.Ready", "return Zelvo.LuaDebugMode('').Ready == false", "LuaDebugMode下载清单失败"),
    ];

    /// <summary>
    /// Rows for the updater, mostly on a new instance: its defaults, such as a timeout of 15000 and
    /// 5 parallel downloads, are read before they are changed, so altering a default in the code
    /// fails its row. The worker counts are read both through an instance and through the type;
    /// setting the maximum to 5 on an instance must show on the type. Starting is the one case that
    /// leaves work running, so it alone names a line to wait for. State compares equal both to the
    /// Idle member and to the number 0.
    /// </summary>
    private static IEnumerable<Reach> Updates =>
    [
        new("Updater(fs)", "return Zelvo.Updater(nil).State == Zelvo.Updater.Statement.Idle and Zelvo.Updater(Zelvo.FileSystem.Default) ~= nil"),
        new("Updater.Add", "local u = Zelvo.Updater() u:Add('base') u:Add('base') return true"),
        new("Updater.Start", "local u = Zelvo.Updater() u.Silent = true u:Start() return u.State ~= Zelvo.Updater.Statement.Idle", "[Updater]准备下一组updater 2"),
        new("Updater.Stop", "local u = Zelvo.Updater() u:Stop() return u.State == Zelvo.Updater.Statement.Idle"),
        new("Updater.Confirm", "Zelvo.Updater():Confirm() return true"),
        new("Updater.State", "return Zelvo.Updater().State == 0"),
        new("Updater.IsDone", "return Zelvo.Updater().IsDone == false"),
        new("Updater.Timeout", "local u = Zelvo.Updater() local before = u.Timeout u.Timeout = 500 return before == 15000 and u.Timeout == 500"),
        new("Updater.MaxParallel", "local u = Zelvo.Updater() local before = u.MaxParallel u.MaxParallel = 3 return before == 5 and u.MaxParallel == 3"),
        new("Updater.StrictMode", "local u = Zelvo.Updater() u.StrictMode = true return u.StrictMode == true"),
        new("Updater.Silent", "local u = Zelvo.Updater() u.Silent = true return u.Silent == true"),
        new("Updater.WorkingCount", "return Zelvo.Updater().WorkingCount == 0 and Zelvo.Updater.WorkingCount == 0"),
        new("Updater.MaxWorkerCount", "local u = Zelvo.Updater() local before = u.MaxWorkerCount u.MaxWorkerCount = 5 return before == 2 and u.MaxWorkerCount == 5 and Zelvo.Updater.MaxWorkerCount == 5"),
        new("Updater.GetStatistics", "local s = Zelvo.Updater():GetStatistics() return s.Speed == 0 and s.TotalSize == 0 and s.DownloadedSize == 0 and s.EstimatedRemainTime == 0"),
        new("Updater.Statistics.ToString", "local s = Zelvo.Updater():GetStatistics() return s:ToString() == '0K/S 0/0 ETA:0' and tostring(s) == '0K/S 0/0 ETA:0'"),
        new("Updater.Dump", "return Zelvo.Updater():Dump() == 'State:Idle MainTask:null STA:0K/S 0/0 ETA:0'"),
    ];

    /// <summary>
    /// Rows for pipelines, materials, shaders and effect components. Those that clear the current
    /// pipeline or raise the static takeShot flag put the value back before returning. The feature
    /// row also expects Create and AddPasses to be nil, so it checks that scripts are not offered
    /// them. Lists are indexed from 0 as in C#, not from 1: f[0] is 'TestOutline' while #f is 4.
    /// The queue numbers, 3100 for the mask and 3110 for the fill, keep the mask drawn first.
    /// </summary>
    private static IEnumerable<Reach> Rendering =>
    [
        new("GraphicsSettings.CurrentPipeline", "local p = Engine.Rendering.GraphicsSettings.CurrentPipeline Engine.Rendering.GraphicsSettings.CurrentPipeline = nil local cleared = Engine.Rendering.GraphicsSettings.CurrentPipeline == nil Engine.Rendering.GraphicsSettings.CurrentPipeline = p return cleared and p.Name == 'Default'"),
        new("PipelineAsset.RenderScale", "local p = Engine.Rendering.GraphicsSettings.CurrentPipeline p.RenderScale = 0.5 return p.RenderScale == 0.5"),
        new("PipelineAsset.MultisampleCount", "local p = Engine.Rendering.GraphicsSettings.CurrentPipeline p.MultisampleCount = 4 return p.MultisampleCount == 4 and p.ShadowDistance == 50 and p.MainLightShadowmapResolution == 2048"),
        new("RendererData.Features", "local f = Engine.Rendering.GraphicsSettings.CurrentPipeline.Renderer.Features return #f == 4 and f[0].Name == 'TestOutline'"),
        new("RendererFeature.Active", "local f = Engine.Rendering.GraphicsSettings.CurrentPipeline.Renderer.Features[0] f.Active = true return f.Active == true and f.Create == nil and f.AddPasses == nil"),
        new("Shader.Find", "local s = Engine.Rendering.Shader.Find('Nolvi/OutlineFill') return s.Name == 'Nolvi/OutlineFill' and s.RenderQueue == 3110 and Engine.Rendering.Shader.Find('none') == nil"),
        new("Material(shader)", "local m = Engine.Rendering.Material(Engine.Rendering.Shader.Find('Nolvi/GlassBlur')) return m.Shader.Name == 'Nolvi/GlassBlur' and m.PassCount == 1"),
        new("Material(material)", "local m = Engine.Rendering.Material(GameShaders.OutlineFillMaterial()) return m.Name == 'OutlineFill' and m:GetInt('_StencilComp') == 6"),
        new("Material.SetFloat", "local m = GameShaders.OutlineFillMaterial() m:SetFloat('_OutlineWidth', 3) return m:GetFloat('_OutlineWidth') == 3 and m:HasProperty('_OutlineWidth')"),
        new("Material.SetColor", "local m = GameShaders.OutlineFillMaterial() m:SetColor('_OutlineColor', Engine.Rendering.Color(0, 1, 0, 1)) m.Color = Engine.Rendering.Color(1, 0, 0, 1) return m:GetColor('_OutlineColor').G == 1 and m.Color.R == 1"),
        new("Material.SetVector", "local m = GameShaders.OutlineFillMaterial() m:SetVector('offsets', System.Numerics.Vector4(1, 2, 3, 4)) return m:GetVector('offsets').W == 4"),
        new("Material.SetTexture", "local m = GameShaders.OutlineFillMaterial() m.MainTexture = texture m:SetTexture('_Mask', texture) return m.MainTexture == texture and m:GetTexture2D('_Mask') == texture"),
        new("Material.RenderQueue", "local m = GameShaders.OutlineMaskMaterial() local before = m.RenderQueue m.RenderQueue = 2000 return before == 3100 and m.RenderQueue == 2000"),
        new("Material.EnableKeyword", "local m = GameShaders.OutlineMaskMaterial() m:EnableKeyword('GRAY') local on = m:IsKeywordEnabled('GRAY') m:DisableKeyword('GRAY') return on and not m:IsKeywordEnabled('GRAY') and m.ShaderKeywords.Length == 0"),
        new("GameShaders.OutlineMaskMaterial", "return GameShaders.OutlineMaskMaterial().Shader.Name == GameShaders.OutlineMask"),
        new("GameShaders.OutlineFillMaterial", "return GameShaders.OutlineFillMaterial().Shader.Name == GameShaders.OutlineFill"),
        new("GameShaders names", "return GameShaders.TestBlur == 'PostEffect/TestBlur' and GameShaders.Vignette == 'Hidden/CustomVignetteShader' and GameShaders.GlassBlur == 'Nolvi/GlassBlur' and GameShaders.TestOutline == 'Hidden/TestOutline' and GameShaders.OutlineQueue == 3100"),
        new("GlassCtrl.ShowGlass", "local g = go:AddComponent(Nolvi.RendererFeature.GlassCtrl) g:ShowGlass() return g.showGlass == true"),
        new("GlassCtrl.HideGlass", "local g = go:AddComponent(Nolvi.RendererFeature.GlassCtrl) g:ShowGlass() g:HideGlass() return g.showGlass == false"),
        new("GlassCtrl.OnClick", "local g = go:AddComponent(Nolvi.RendererFeature.GlassCtrl) g:OnClick() local shown = g.showGlass g:OnClick() return shown and not g.showGlass"),
        new("GlassCtrl.takeShot", "Nolvi.RendererFeature.GlassCtrl.takeShot = true local set = Nolvi.RendererFeature.GlassCtrl.takeShot Nolvi.RendererFeature.GlassCtrl.takeShot = false return set"),
        new("GlassCtrl.instance", "local g = go:AddComponent(Nolvi.RendererFeature.GlassCtrl) return Nolvi.RendererFeature.GlassCtrl.instance == g"),
        new("GlassCtrl._rt", "local g = go:AddComponent(Nolvi.RendererFeature.GlassCtrl) g._rt = nil return g._rt == nil"),
        new("UsingMergeMesh.AllMergeMesh", "local m = go:AddComponent(UsingMergeMesh) local merged = m:AllMergeMesh() return merged.Name == 'Reach_merged' and m.MergedMesh == merged"),
        new("UsingMergeMesh.RemoveMshMerge", "local m = go:AddComponent(UsingMergeMesh) m:AllMergeMesh() m:RemoveMshMerge() return m.MergedMesh == nil"),
        new("UsingMergeMesh.MergeMeshGameObject", "local m = go:AddComponent(UsingMergeMesh) m.MergeMeshGameObject = go return m.MergeMeshGameObject == go"),
        new("Outline.OutlineMode", "local o = go:AddComponent(Nolvi.Outline) o.OutlineMode = Nolvi.Outline.Mode.SilhouetteOnly return o.OutlineMode == Nolvi.Outline.Mode.SilhouetteOnly"),
        new("Outline.OutlineColor", "local o = go:AddComponent(Nolvi.Outline) o.OutlineColor = Engine.Rendering.Color(0, 1, 0, 1) return o.OutlineColor.G == 1"),
        new("Outline.OutlineWidth", "local o = go:AddComponent(Nolvi.Outline) o.OutlineWidth = 6 return o.OutlineWidth == 6"),
        new("Outline.outlineMaskMaterial", "local o = go:AddComponent(Nolvi.Outline) o.outlineMaskMaterial = GameShaders.OutlineMaskMaterial() return o.outlineMaskMaterial.Name == 'OutlineMask'"),
        new("Outline.outlineFillMaterial", "local o = go:AddComponent(Nolvi.Outline) o.outlineFillMaterial = GameShaders.OutlineFillMaterial() return o.outlineFillMaterial.Name == 'OutlineFill'"),
    ];

    /// <summary>
    /// Built once for the class. ToDictionary throws on a repeated key, so two rows with the same
    /// Member stop the whole class from running, not just one case; names are compared by case. A
    /// new table has no effect until it is joined in here.
    /// </summary>
    private static Dictionary<string, Reach> Rows { get; } = SceneHelpers.Concat(DeveloperTools).Concat(Updates).Concat(Rendering).ToDictionary(r => r.Member, StringComparer.Ordinal);

    /// <summary>
    /// Hands out names instead of whole rows, so a failing case is shown by the member it covers
    /// and the chunk is looked up when the test runs.
    /// </summary>
    public static TheoryData<string> Members => [.. Rows.Keys];

    [Theory]
    [MemberData(nameof(Members))]
    public void ScriptsReach(string member)
    {
        // Cannot miss, since the names come from the keys of this same dictionary.
        var reach = Rows[member];

        var results = module.DoString(reach.Script);

        // The pattern asks for a first result that is the boolean true and ignores further ones. A
        // chunk that returns nothing, nil or a number such as 1 fails, and the message tells
        // "nothing" from "nil".
        Assert.True(results is [true, ..], $"{member}: the chunk gave {(results.Length == 0 ? "nothing" : results[0] ?? "nil")}, not true");
        // Most rows have no line and end here. The others poll the console until some line starts
        // with the given text, and fail if Completion.Bound passes first. Without the wait, the
        // work on the other thread could still be running while Dispose resets the console and
        // removes the folders.
        if (reach.SettledBy is { } line)
            Assert.True(SpinWait.SpinUntil(() => sandbox.Lines.Any(l => l.StartsWith(line, StringComparison.Ordinal)), Completion.Bound), $"{member}: no line \"{line}\"");
    }

    /// <summary>Rows that write a field of a new weather record and read it back.</summary>
    private static IEnumerable<Reach> WeatherFields(string record, (string Field, string Value, string Check)[] fields) =>
        fields.Select(f => new Reach($"WeatherSetting.{record}.{f.Field}", $"local r = WeatherSetting.{record}() r.{f.Field} = {f.Value} return r.{f.Field} {f.Check}"));

    /// <summary>
    /// Runs after each case, whether it passed or failed, so the next instance does not start on
    /// top of a running Lua module.
    /// </summary>
    public void Dispose()
    {
        // Scripts go first, then the coroutine runner, and the sandbox last, because it resets the
        // engine state and deletes the folders that the other two may still use while unloading.
        module.UnLoad();
        routines.UnLoad();
        sandbox.Dispose();
    }
}
