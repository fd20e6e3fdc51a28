using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Content;

namespace Zelvo.UI;

/// <summary>
/// Gives its object's sorting group, renderer or canvas (the first found, in that order) the sorting order
/// <see cref="FinalOrder"/>: its own order plus the final order of the nearest ordered ancestor. It checks its
/// parent every frame; a parent change re-applies it and its direct children, an order change its whole subtree.
/// Children that were destroyed are dropped from <see cref="Children"/> rather than applied.
/// </summary>
[ContentType]
public class UILayerOrder : Behaviour
{
    [ContentField]
    private int order;
    private List<UILayerOrder>? mChildren;
    private bool mIsInitialized;
    private Action? mUpdateAction;

    public int Order
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            OnOrderChanged();
        }
    }

    public Canvas? Canvas { get; private set; }
    public Engine.Rendering.Renderer? Renderer { get; private set; }
    public SortingGroup? SortingGroup { get; private set; }
    public UILayerOrder? Parent { get; private set; }

    /// <summary>The components whose parent this is, in the order they attached.</summary>
    public IReadOnlyList<UILayerOrder> Children => ChildList;

    public int FinalOrder => Parent is { } parent && IsAlive(parent) ? parent.FinalOrder + order : order;

    /// <summary>A root never looks for a parent.</summary>
    protected bool IsRoot { get; init; }

    private List<UILayerOrder> ChildList => mChildren ??= [];

    /// <summary>Initialises and finds the parent again from scratch; the component ends up last among its parent's children.</summary>
    public void ForceUpdate()
    {
        mIsInitialized = false;
        Initialize();
        Parent?.mChildren?.Remove(this);
        Parent = null;
        DetectParent();
    }

    /// <summary>The editor's reset: the next initialisation looks for its target again.</summary>
    public void Reset() => mIsInitialized = false;

    protected virtual void OnOrderChanged() => ApplySubtree();

    protected virtual void OnParentOrderChanged() => ApplySubtree();

    protected override void OnEnable() => Initialize();

    protected override void Start() => Initialize();

    protected override void Update() => DetectParent();

    private protected void Initialize()
    {
        if (mIsInitialized) return;
        if (GetComponent<SortingGroup>() is { } group && IsAlive(group))
        {
            SortingGroup = group;
            mUpdateAction = () => group.SortingOrder = FinalOrder;
            mIsInitialized = true;
            return;
        }
        if (GetComponent<Engine.Rendering.Renderer>() is { } renderer && IsAlive(renderer))
        {
            Renderer = renderer;
            mUpdateAction = () => renderer.SortingOrder = FinalOrder;
            mIsInitialized = true;
            return;
        }
        Canvas = GetComponent<Canvas>() is { } found && IsAlive(found) ? found : null;
        if (Canvas is { } canvas)
        {
            mUpdateAction = () =>
            {
                canvas.OverrideSorting = true;
                canvas.SortingOrder = FinalOrder;
            };
            mIsInitialized = true;
        }
        DetectParent();
    }

    private void Apply()
    {
        Initialize();
        mUpdateAction?.Invoke();
    }

    private void ApplySubtree()
    {
        Apply();
        foreach (var child in LiveChildren()) child.OnParentOrderChanged();
    }

    private void DetectParent()
    {
        if (IsRoot) return;
        var old = Parent;
        if (Parent is null || !IsAlive(Parent) || !Transform.IsChildOf(Parent.Transform)) Parent = NearestOrderedAncestor();
        if (old != Parent) OnParentChanged(old);
    }

    private UILayerOrder? NearestOrderedAncestor()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GetComponent<UILayerOrder>() is { } ordered && IsAlive(ordered)) return ordered;
        return null;
    }

    private void OnParentChanged(UILayerOrder? old)
    {
        old?.mChildren?.Remove(this);
        Parent?.ChildList.Add(this);
        Apply();
        foreach (var child in LiveChildren()) child.Apply();
    }

    private List<UILayerOrder> LiveChildren()
    {
        if (mChildren is null) return [];
        mChildren.RemoveAll(child => !IsAlive(child));
        return [.. mChildren];
    }
}
