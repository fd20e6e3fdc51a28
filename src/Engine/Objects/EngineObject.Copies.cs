using System.Numerics;
using Engine.Content;

namespace Engine;

[ContentType]
public abstract partial class EngineObject
{
    /// <summary>
    /// Copies a scene object, or the object of a component, with everything below it: components and
    /// their field values, references inside the tree pointing into the copy. The copy goes to the
    /// scene being built or the active scene and wakes up there; a component's copy is returned for a component.
    /// </summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => Copy(original, parent: null, pose: null);

    /// <summary>Copies as <see cref="Instantiate{T}(T)"/> does and puts the copy under <paramref name="parent"/>, keeping its local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject => Copy(original, parent, pose: null);

    /// <summary>Copies as <see cref="Instantiate{T}(T)"/> does and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject => Copy(original, parent, (position, rotation));

    private static T Copy<T>(T original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"'{original.Name}' is destroyed and cannot be copied.", nameof(original));
        GameObject root = original switch
        {
            GameObject gameObject => gameObject,
            Component component => component.GameObject,
            _ => throw new NotSupportedException($"Only scene objects and components can be instantiated, not {original.GetType().Name}."),
        };

        GameObject copy = ObjectCopier.CopyDetached(root);
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorld: false);
        else
            copy.PlaceInScene(new Scene(SceneManager.CreationScene));
        if (pose is var (position, rotation))
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        copy.SetActive(root.ActiveSelf);
        return original is Component originalComponent
            ? (T)(EngineObject)ObjectCopier.CopyOf(copy, root, originalComponent)
            : (T)(EngineObject)copy;
    }
}
