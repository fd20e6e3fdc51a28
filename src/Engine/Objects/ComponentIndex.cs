/*
 * Files each component under its exact runtime type and keeps its list node on the component
 * itself, where a non-null node means "indexed". Queries turn the requested type into the concrete
 * types assignable to it, through a cache, then filter those lists by liveness and activity. Adds
 * and removals that change a list also bump the hierarchy version.
 */
namespace Engine;

/// <summary>
/// Components of objects in scenes, kept per concrete type as they are added and destroyed, so
/// type queries visit only the matching types' lists instead of walking every scene.
/// </summary>
[WorldState]
internal static class ComponentIndex
{
    private static readonly Dictionary<Type, LinkedList<Component>> ByType = [];
    /// <summary>
    /// Query type to the matching keys of ByType; an empty result is cached too.
    /// </summary>
    private static readonly Dictionary<Type, Type[]> MatchingTypes = [];

    public static void Add(Component component)
    {
        if (component.IndexNode is not null)
            return;
        Type type = component.GetType();
        if (!ByType.TryGetValue(type, out LinkedList<Component>? list))
        {
            list = new LinkedList<Component>();
            ByType.Add(type, list);
            // A new concrete type may match queries already cached: a base type cached as [A]
            // would otherwise keep missing B.
            MatchingTypes.Clear();
        }
        component.IndexNode = list.AddLast(component);
        HierarchyChanges.Bump();
    }

    public static void Remove(Component component)
    {
        LinkedListNode<Component>? node = component.IndexNode;
        if (node is null)
            return;
        // Unlinks without searching the list. An emptied list stays in ByType, so cached matches
        // can still be looked up there.
        node.List!.Remove(node);
        component.IndexNode = null;
        HierarchyChanges.Bump();
    }

    public static Component? FindFirst(Type type, bool includeInactive)
    {
        foreach (Type match in Matching(type))
        {
            foreach (Component component in ByType[match])
            {
                if (IsWanted(component, includeInactive))
                    return component;
            }
        }
        return null;
    }

    public static List<Component> FindAll(Type type, bool includeInactive)
    {
        var found = new List<Component>();
        foreach (Type match in Matching(type))
        {
            foreach (Component component in ByType[match])
            {
                if (IsWanted(component, includeInactive))
                    found.Add(component);
            }
        }
        return found;
    }

    public static void Reset()
    {
        // Cleared together, since a cached match without its ByType entry would make the queries
        // throw.
        ByType.Clear();
        MatchingTypes.Clear();
    }

    private static bool IsWanted(Component component, bool includeInactive) =>
        !component.IsDestroyed && (includeInactive || component.GameObject.ActiveInHierarchy);

    private static Type[] Matching(Type type)
    {
        if (!MatchingTypes.TryGetValue(type, out Type[]? matches))
        {
            // Assignability lets base classes and interfaces be queried, not just concrete types.
            matches = ByType.Keys.Where(type.IsAssignableFrom).ToArray();
            MatchingTypes.Add(type, matches);
        }
        return matches;
    }
}
