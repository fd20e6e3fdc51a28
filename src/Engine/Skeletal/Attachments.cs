using System.Numerics;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.Skeletal;

/// <summary>What a slot of a 2D skeleton shows, by name.</summary>
[ScriptFacing]
public abstract class Attachment(string name)
{
    public string Name { get; } = name;

    /// <summary>A copy under the same name.</summary>
    public abstract Attachment Copy();
}

/// <summary>An attachment drawn from a rectangle of a texture: the region (0 to 1 of the texture), its size in pixels, scale and material.</summary>
[ScriptFacing]
public abstract class TexturedAttachment(string name) : Attachment(name)
{
    public Texture2D? Texture { get; set; }
    public Rect Region { get; set; } = new(0, 0, 1, 1);
    public float Width { get; set; }
    public float Height { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public Material? Material { get; set; }
}

/// <summary>A textured quad.</summary>
[ScriptFacing]
public sealed class RegionAttachment(string name) : TexturedAttachment(name)
{
    public float Rotation { get; set; }

    public override Attachment Copy() => new RegionAttachment(Name)
    {
        Texture = Texture, Region = Region, Width = Width, Height = Height, Scale = Scale, Material = Material, Rotation = Rotation,
    };
}

/// <summary>A textured mesh whose texture coordinates lie within its region (0 to 1 of the region); a linked mesh shares its parent's shape.</summary>
[ScriptFacing]
public sealed class MeshAttachment(string name) : TexturedAttachment(name)
{
    public Vector2[] RegionUVs { get; set; } = [];
    public MeshAttachment? ParentMesh { get; set; }

    public override Attachment Copy() => new MeshAttachment(Name)
    {
        Texture = Texture, Region = Region, Width = Width, Height = Height, Scale = Scale, Material = Material,
        RegionUVs = (Vector2[])RegionUVs.Clone(), ParentMesh = ParentMesh,
    };
}
