/*
 * Copies an object tree in two passes over a map from each original to its copy. CopyTree first
 * builds all objects and components and fills the map; only then does CopyDetached copy the
 * described fields, because a field may point at something later in the tree whose copy must
 * already exist. The OnCarriedFieldsSet calls come last, when all components have their values.
 * CopyOf works without the map: it finds a component's counterpart afterwards by its position in
 * the tree.
 */
using System.Collections;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// Deep-copies an object tree: objects, transforms, components and their described field values.
/// References to objects and components inside the tree point into the copy; all others stay.
/// </summary>
internal sealed class ObjectCopier
{
    private const int MaxRecordDepth = 32;

    private readonly Dictionary<EngineObject, EngineObject> copies = [];

    private ObjectCopier()
    {
    }

    /// <summary>A copy of the tree below <paramref name="original"/>, outside every scene, its root inactive and no callbacks run yet.</summary>
    public static GameObject CopyDetached(GameObject original)
    {
        var copier = new ObjectCopier();
        GameObject copy = copier.CopyTree(original, parent: null);
        // CopyTree gave the root the original's active state, so it is switched off here;
        // descendants keep their own setting.
        copy.SetActive(false);
        foreach (var (from, to) in copier.copies)
        {
            if (from is Component component)
                copier.CopyFields(component, to, depth: 0);
        }
        // A separate loop, so that a component may look at the fields of others in the tree from
        // this callback. Game objects are in the map too, and the cast skips them.
        foreach (EngineObject to in copier.copies.Values)
            (to as Component)?.OnCarriedFieldsSet();
        return copy;
    }

    /// <summary>The copy made of an object or component of the copied tree.</summary>
    public static T CopyOf<T>(GameObject copiedRoot, GameObject originalRoot, T original)
        where T : Component
    {
        // The original must lie in the tree below originalRoot, and both trees must still have
        // matching children and components. A path of [2, 0] means the first child of the root's
        // third child.
        int[] path = PathFrom(originalRoot.Transform, original.Transform);
        Transform target = copiedRoot.Transform;
        foreach (int index in path)
            target = target.GetChild(index);
        // Destroyed components are skipped on both sides, because CopyTree makes no copies of them
        // and counting them would shift the slot.
        int slot = IndexAmongComponents(original);
        return (T)target.GameObject.Components.Where(c => !c.IsDestroyed).ElementAt(slot);
    }

    private GameObject CopyTree(GameObject original, Transform? parent)
    {
        GameObject copy = GameObject.CreateDetached(original.Name);
        copies[original] = copy;
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.SetActive(original.ActiveSelf);
        // Attached without keeping the world pose, since the original's local position, rotation
        // and scale are copied over next.
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorld: false);
        // This includes the transform, so references to it are also redirected into the copy.
        foreach (Component component in original.Components.Where(c => !c.IsDestroyed))
            copies[component] = CopyComponent(component, copy);
        for (int i = 0; i < original.Transform.ChildCount; i++)
        {
            Transform child = original.Transform.GetChild(i);
            if (!child.IsDestroyed)
                CopyTree(child.GameObject, copy.Transform);
        }
        return copy;
    }

    private static Component CopyComponent(Component original, GameObject copy)
    {
        if (original is Transform transform)
        {
            // The new object already has a plain transform, so only a subclass has to be added.
            // The copy's Transform is read again after that, so the pose goes to the one the
            // object then has.
            if (transform.GetType() != typeof(Transform))
                copy.AddComponent(transform.GetType());
            copy.Transform.LocalPosition = transform.LocalPosition;
            copy.Transform.LocalRotation = transform.LocalRotation;
            copy.Transform.LocalScale = transform.LocalScale;
            return copy.Transform;
        }
        Component component = copy.AddComponent(original.GetType());
        if (original is Behaviour behaviour)
            ((Behaviour)component).Enabled = behaviour.Enabled;
        return component;
    }

    private void CopyFields(object from, object to, int depth)
    {
        // Counts nested records like FieldValueWriter: a component's fields are at 0, and level 33
        // throws before a self-containing record can overflow the stack.
        if (depth > MaxRecordDepth)
            throw new InvalidOperationException($"Records in {from.GetType().Name} nest deeper than {MaxRecordDepth} levels; is a record inside itself?");
        foreach (FieldInfo field in DescribedFields.Of(from.GetType()))
            field.SetValue(to, CopyValue(field.GetValue(from), field.FieldType, depth));
    }

    /// <summary>
    /// Containers and records are rebuilt so that the copy can change them without touching the
    /// original. The declared type picks the case, and items of a sequence are judged by its
    /// element type.
    /// </summary>
    private object? CopyValue(object? value, Type type, int depth)
    {
        if (value is null)
            return null;
        switch (ValueKinds.Of(type))
        {
            case ValueKind.Array:
                var array = (Array)value;
                Type element = ValueKinds.ElementOf(type);
                var arrayCopy = Array.CreateInstance(element, array.Length);
                for (int i = 0; i < array.Length; i++)
                    arrayCopy.SetValue(CopyValue(array.GetValue(i), element, depth), i);
                return arrayCopy;
            case ValueKind.List:
                var list = (IList)value;
                var listCopy = (IList)Activator.CreateInstance(type)!;
                foreach (object? item in list)
                    listCopy.Add(CopyValue(item, ValueKinds.ElementOf(type), depth));
                return listCopy;
            case ValueKind.Record:
                // Created from the value's own type, not the declared one, and kept boxed so that
                // a struct's fields are set in this box.
                object record = Activator.CreateInstance(value.GetType())!;
                CopyFields(value, record, depth + 1);
                return record;
            case ValueKind.ObjectReference or ValueKind.ComponentReference or ValueKind.AnyReference:
                // A target inside the tree is in the map and yields its copy; a target outside is
                // not, so the same object is returned and stays shared.
                return copies.GetValueOrDefault((EngineObject)value, (EngineObject)value);
            // Numbers, text and vectors need no deeper copy, and an asset stays shared between
            // original and copy.
            default:
                return value;
        }
    }

    private static int[] PathFrom(Transform root, Transform target)
    {
        var path = new Stack<int>();
        // Climbs from the target and stops only at the root, so the target must be the root or lie
        // below it. The stack turns the order round: for the first child of the root's third child
        // it pushes 0, then 2, and ToArray gives [2, 0]. The root itself gives an empty path.
        for (Transform current = target; current != root; current = current.Parent!)
            path.Push(current.GetSiblingIndex());
        return path.ToArray();
    }

    private static int IndexAmongComponents(Component component) =>
        component.GameObject.Components.Where(c => !c.IsDestroyed).ToList().IndexOf(component);
}
