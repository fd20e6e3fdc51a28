using Engine.UI;
using Engine.Content;

namespace Zelvo.UI;

/// <summary>A graphic that draws nothing but still catches pointer events over its rectangle.</summary>
[ContentType]
public sealed class EmptyImage : Graphic
{
    private EmptyImage() => UseLegacyMeshGeneration = false;

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
