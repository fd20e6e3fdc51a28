using Engine.Rendering;
using Raylib_cs;

namespace Engine.Host;

/// <summary>GPU render targets for the pipeline, kept by size and handed out again once given back.</summary>
internal sealed class GpuTargets : IDisposable
{
    private readonly Dictionary<(int Width, int Height), Stack<RenderTexture2D>> free = [];
    private readonly List<RenderTexture2D> all = [];

    public RenderTexture2D Get(int width, int height, FilterMode filter)
    {
        var target = free.TryGetValue((width, height), out var stack) && stack.Count > 0 ? stack.Pop() : Make(width, height);
        Raylib.SetTextureFilter(target.Texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return target;
    }

    public void Return(RenderTexture2D target)
    {
        var key = (target.Texture.Width, target.Texture.Height);
        if (!free.TryGetValue(key, out var stack)) free[key] = stack = new Stack<RenderTexture2D>();
        stack.Push(target);
    }

    public void Dispose()
    {
        foreach (var target in all) Raylib.UnloadRenderTexture(target);
        all.Clear();
        free.Clear();
    }

    private RenderTexture2D Make(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        all.Add(target);
        return target;
    }
}
