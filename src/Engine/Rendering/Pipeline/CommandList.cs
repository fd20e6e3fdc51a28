/*
 * Records rendering work as data: each method appends one command object, and nothing is drawn
 * here. An ICommandExecutor later walks the commands in recorded order, so a temporary target has
 * to be allocated before a blit names it and released after its last use. Lists can be reused
 * through CommandListPool, which clears them on release.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A named list of render commands, recorded now and executed by the back end when the context executes it.</summary>
public sealed class CommandList
{
    private readonly List<RenderCommand> commands = [];

    public CommandList(string name = "") => Name = name;

    public string Name { get; set; }
    /// <summary>
    /// This is the live list, not a copy, so Clear empties it for anyone holding it;
    /// RecordingExecutor copies the commands it keeps.
    /// </summary>
    public IReadOnlyList<RenderCommand> Commands => commands;

    public void SetGlobalTexture(int propertyId, RenderTargetHandle target) => commands.Add(new SetGlobalTextureCommand(propertyId, target));

    /// <summary>
    /// The name becomes an id at recording time, so the command carries only the id.
    /// </summary>
    public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(ShaderProps.Id(name), value);

    public void SetGlobalVector(int propertyId, Vector4 value) => commands.Add(new SetGlobalVectorCommand(propertyId, value));

    public void AllocTempTarget(int propertyId, int width, int height, int depthBits = 0, FilterMode filter = FilterMode.Point,
        RenderTextureFormat format = RenderTextureFormat.Default) =>
        AllocTempTarget(propertyId, new RenderTargetDescriptor(width, height, format, depthBits), filter);

    public void AllocTempTarget(int propertyId, RenderTargetDescriptor descriptor, FilterMode filter = FilterMode.Point)
    {
        // Checked before the add, so a descriptor that fails records nothing.
        descriptor.Check();
        commands.Add(new AllocTempTargetCommand(propertyId, descriptor, filter));
    }

    public void ReleaseTempTarget(int propertyId) => commands.Add(new ReleaseTempTargetCommand(propertyId));

    public void Blit(RenderTargetHandle source, RenderTargetHandle destination) => commands.Add(new BlitCommand(source, destination));

    public void Blit(RenderTargetHandle source, RenderTargetHandle destination, Material material, int pass = 0)
    {
        // Bad arguments fail here, at the caller, instead of later during execution.
        ArgumentNullException.ThrowIfNull(material);
        ArgumentOutOfRangeException.ThrowIfNegative(pass);
        commands.Add(new BlitCommand(source, destination, material, pass));
    }

    public void Clear() => commands.Clear();
}
