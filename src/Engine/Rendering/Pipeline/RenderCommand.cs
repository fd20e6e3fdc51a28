using System.Numerics;

namespace Engine.Rendering;

/// <summary>One recorded step of a command list.</summary>
public abstract record RenderCommand;

/// <summary>Makes a target the global texture of a property.</summary>
public sealed record SetGlobalTextureCommand(int PropertyId, RenderTargetHandle Target) : RenderCommand;

/// <summary>Sets a global vector property.</summary>
public sealed record SetGlobalVectorCommand(int PropertyId, Vector4 Value) : RenderCommand;

/// <summary>Allocates (or replaces) the temporary target of a property id.</summary>
public sealed record AllocTempTargetCommand(int PropertyId, RenderTargetDescriptor Descriptor, FilterMode Filter) : RenderCommand;

/// <summary>Releases the temporary target of a property id; nothing happens when there is none.</summary>
public sealed record ReleaseTempTargetCommand(int PropertyId) : RenderCommand;

/// <summary>
/// Draws the source over the whole destination: a plain copy without a material, otherwise one pass of the
/// material with the source as its main texture.
/// </summary>
public sealed record BlitCommand(RenderTargetHandle Source, RenderTargetHandle Destination, Material? Material = null, int Pass = -1) : RenderCommand;
