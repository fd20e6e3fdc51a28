using Engine.Net;
using Engine.Rendering;
using Engine.Scripting;

namespace Zelvo;

/// <summary>A web loader whose download is a PNG or JPEG picture, decoded into a texture.</summary>
[ScriptFacing]
public sealed class WebTextureLoader : WebRequestLoader
{
    public bool IsReadable { get; private set; }

    public Texture2D? Texture2D => WebRequest?.Texture;

    public WebTextureLoader SetReadable(bool isReadable)
    {
        IsReadable = isReadable;
        return this;
    }

    protected override WebRequest GetRequest() => WebRequest.GetTexture(GetUrl(), IsReadable, Transport);
}
