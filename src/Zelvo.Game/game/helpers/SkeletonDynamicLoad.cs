/*
 * Each change looks up the object's skeleton graphic through GraphicOf and does nothing further
 * when that returns null.
 */
using Engine;
using Engine.Rendering;
using Engine.Scripting;
using Engine.Skeletal;

/// <summary>Changes the data, colour or speed of the UI skeleton graphic on an object, for scripts.</summary>
[ScriptFacing]
public static class SkeletonDynamicLoad
{
    public const string StartingAnimation = "animation";

    public static void ChangeSkeletonAssetData(GameObject obj, SkeletonDataAsset dataAsset)
    {
        if (GraphicOf(obj, "data asset") is not { } graphic) return;
        graphic.SkeletonDataAsset = dataAsset;
        graphic.StartingAnimation = StartingAnimation;
        // The asset and starting animation are assigned beforehand so that this forced
        // initialisation uses them; the rebuild then follows on the new state.
        graphic.Initialize(overwrite: true);
        graphic.Rebuild(CanvasUpdate.PreRender);
    }

    public static void ChangeSkeletonColor(GameObject obj, Color color)
    {
        if (GraphicOf(obj, "colour") is { } graphic) graphic.Color = color;
    }

    public static void ChangeSkeletonTimeScale(GameObject obj, float scale)
    {
        if (GraphicOf(obj, "time scale") is { } graphic) graphic.TimeScale = scale;
    }

    /// <summary>
    /// Logs the error itself, so callers only test for null; the change argument serves only as
    /// wording in that message, and a null obj is reported as "no object".
    /// </summary>
    private static SkeletonGraphic? GraphicOf(GameObject? obj, string change)
    {
        var graphic = obj?.GetComponent<SkeletonGraphic>();
        if (graphic is null) EngineConsole.LogError($"Changing the skeleton's {change} failed: no skeleton graphic was found on {obj?.Name ?? "no object"}.");
        return graphic;
    }
}
