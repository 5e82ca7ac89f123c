using System.Numerics;

namespace Lumora.Platform;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, a local transform, children and behaviours.
/// A node built outside the live scene (a template being assembled) runs no behaviour hooks until it is
/// attached under a live node or added as a root of a host.
/// </summary>
public sealed class SceneNode
{
    // Made with the first child: most nodes (a piece's picture, an effect's parts) never have one.
    private List<SceneNode>? children;
    private readonly List<Behaviour> behaviours = new(2);
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;
    private bool activeSelf = true;

    // Transforms kept from their last computation, by the same operations, until this node or one above it moves:
    // hit tests and moves read them many times a frame. A node marked stale has every node below it marked too,
    // so marking stops at the first one that already is.
    private Matrix3x2 localMatrix;
    private Matrix3x2 worldMatrix;
    private Matrix3x2 worldInverse;
    private Vector2 lossyScale;
    private bool localStale = true;
    private bool worldStale = true;
    private bool inverseKnown;

    public SceneNode(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    public SceneNode? Parent { get; private set; }

    public GameHost? Host { get; private set; }

    /// <summary>True once the node was destroyed; a destroyed node is already detached from its parent.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept across screen loads (only meaningful for root nodes).</summary>
    public bool Persistent { get; set; }

    public IReadOnlyList<SceneNode> Children => (IReadOnlyList<SceneNode>?)children ?? [];

    public int ChildCount => children?.Count ?? 0;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>The behaviour added first, or null: where a node's defining behaviour sits, found without a search.</summary>
    public Behaviour? FirstBehaviour => behaviours.Count > 0 ? behaviours[0] : null;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // A loop, not a recursion: asked for every hook a pooled piece runs.
            for (var n = this; n != null; n = n.Parent)
            {
                if (!n.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Live: part of a running host's scene and active all the way up.</summary>
    internal bool IsLive => Host != null && !IsDestroyed && ActiveInHierarchy;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Moved();
        }
    }

    /// <summary>Rotation about the view axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Moved();
        }
    }

    /// <summary>The transform from this node's local space to the space of the root above it.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (worldStale)
            {
                Refresh();
            }

            return worldMatrix;
        }
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (localStale)
            {
                localMatrix = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
                localStale = false;
            }

            return localMatrix;
        }
    }

    /// <summary>Position in the space of the root (world units on the board, pixels on a canvas); z is kept as set.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null)
            {
                return localPosition;
            }

            var p = ExactMath.Transform(new Vector2(localPosition.X, localPosition.Y), Parent.WorldMatrix);
            return new Vector3(p, localPosition.Z);
        }

        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }

            var p = ExactMath.Transform(new Vector2(value.X, value.Y), Parent.WorldInverse);
            LocalPosition = new Vector3(p, value.Z);
        }
    }

    /// <summary>The scale of this node as seen from the root (rotation ignored).</summary>
    public Vector2 LossyScale
    {
        get
        {
            if (worldStale)
            {
                Refresh();
            }

            return lossyScale;
        }
    }

    // What Matrix3x2.Invert gives for the world matrix (NaN everywhere when it has no inverse).
    private Matrix3x2 WorldInverse
    {
        get
        {
            if (worldStale || !inverseKnown)
            {
                Matrix3x2.Invert(WorldMatrix, out worldInverse);
                inverseKnown = true;
            }

            return worldInverse;
        }
    }

    /// <summary>Takes the node and its subtree out of the scene; their behaviours finish at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (Host != null)
        {
            Host.Destroy(this);
            return;
        }

        DetachForDestroy();
        MarkDestroyed();
    }

    public SceneNode? GetChild(int index) => children != null && index >= 0 && index < children.Count ? children[index] : null;

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Panel/Title".</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            SceneNode? next = null;
            for (var i = 0; i < node.ChildCount; i++)
            {
                var c = node.children![i];
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>Depth-first search of this node and everything below it for a node of that name.</summary>
    public SceneNode? FindDeep(string name)
    {
        if (Name == name)
        {
            return this;
        }

        for (var i = 0; i < ChildCount; i++)
        {
            var c = children![i];
            var hit = c.FindDeep(name);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    public SceneNode AddChild(SceneNode child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves the node under <paramref name="newParent"/> (null: detach), keeping its local transform.</summary>
    public void SetParent(SceneNode? newParent) => SetParent(newParent, keepWorldPosition: false);

    public void SetParent(SceneNode? newParent, bool keepWorldPosition)
    {
        ThrowIfDestroyed();
        if (newParent == this || (newParent != null && newParent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"Node '{Name}' cannot become a child of itself or of its own descendant.");
        }

        if (newParent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"Node '{Name}' cannot be attached under the destroyed node '{newParent.Name}'.");
        }

        var world = Position;
        var wasLive = IsLive;
        var oldHost = Host;
        if (Parent == null)
        {
            oldHost?.RemoveRoot(this);
        }
        else
        {
            Parent.children!.Remove(this);
        }

        Parent = newParent;
        Restale();
        GameHost? newHost;
        if (newParent != null)
        {
            (newParent.children ??= new()).Add(this);
            newHost = newParent.Host;
        }
        else
        {
            // A live node taken out from under its parent stays in the scene, as a root.
            newHost = oldHost;
            oldHost?.AddRootInternal(this);
        }

        if (keepWorldPosition)
        {
            Position = world;
        }

        if (newHost != Host)
        {
            AssignHost(newHost);
        }

        RefreshLiveness(wasLive);
    }

    /// <summary>Makes room for <paramref name="count"/> children, for a node whose children come and go in play (a pool's).</summary>
    public void ReserveChildren(int count) => (children ??= new(count)).EnsureCapacity(count);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        var list = Parent.children!;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public int GetSiblingIndex() => Parent?.children!.IndexOf(this) ?? -1;

    public bool IsDescendantOf(SceneNode other)
    {
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            activeSelf = value;
            return;
        }

        var wasLive = IsLive;
        activeSelf = value;
        RefreshLiveness(wasLive);
    }

    /// <summary>Adds a behaviour. On a live node it is created and enabled at once.</summary>
    public T AddBehaviour<T>()
        where T : Behaviour, new()
    {
        var b = new T();
        AddBehaviour(b);
        return b;
    }

    /// <summary>Adds a behaviour and lets the caller set its fields before any hook runs.</summary>
    public T AddBehaviour<T>(Action<T> configure)
        where T : Behaviour, new()
    {
        var b = new T();
        configure(b);
        AddBehaviour(b);
        return b;
    }

    public void AddBehaviour(Behaviour b)
    {
        ThrowIfDestroyed();
        if (b.Node != null)
        {
            throw new InvalidOperationException($"Behaviour {b.GetType().Name} already belongs to node '{b.Node.Name}'.");
        }

        b.Attach(this);
        behaviours.Add(b);
        if (IsLive)
        {
            b.Awaken();
        }
    }

    /// <summary>The first behaviour of class T or of a subclass of T, or null.</summary>
    public T? GetBehaviour<T>()
        where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool HasBehaviour<T>()
        where T : class => GetBehaviour<T>() != null;

    public List<T> GetBehaviours<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var b in behaviours)
        {
            if (b is T t)
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>The first behaviour of class T on this node or below it, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return null;
        }

        var own = GetBehaviour<T>();
        if (own != null)
        {
            return own;
        }

        for (var i = 0; i < ChildCount; i++)
        {
            var c = children![i];
            var hit = c.GetBehaviourInChildren<T>(includeInactive);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>The same walk into a list the caller keeps, emptied first.</summary>
    public void GetBehavioursInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    /// <summary>Walks this node and its subtree depth first, parents before children.</summary>
    public void Walk(Action<SceneNode> visit)
    {
        visit(this);
        for (var i = 0; i < ChildCount; i++)
        {
            children![i].Walk(visit);
        }
    }

    public override string ToString() => Name;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        for (var i = 0; i < ChildCount; i++)
        {
            var c = children![i];
            c.MarkDestroyed();
        }
    }

    internal void DetachForDestroy()
    {
        Parent?.children!.Remove(this);
        Parent = null;
        Restale();
    }

    internal void AssignHost(GameHost? host)
    {
        Host = host;
        for (var i = 0; i < ChildCount; i++)
        {
            var c = children![i];
            c.AssignHost(host);
        }
    }

    /// <summary>After a change of parent, host or active flag: run the hooks that the change implies.</summary>
    internal void RefreshLiveness(bool wasLive)
    {
        var isLive = IsLive;
        if (wasLive == isLive)
        {
            return;
        }

        if (isLive)
        {
            Awaken();
        }
        else
        {
            Sleep();
        }
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Node '{Name}' was destroyed and cannot be changed.");
        }
    }

    private void Moved()
    {
        localStale = true;
        Restale();
    }

    private void Restale()
    {
        if (worldStale)
        {
            return;
        }

        worldStale = true;
        for (var i = 0; i < ChildCount; i++)
        {
            children![i].Restale();
        }
    }

    private void Refresh()
    {
        var local = LocalMatrix;
        var s = new Vector2(localScale.X, localScale.Y);
        if (Parent == null)
        {
            worldMatrix = local;
            lossyScale = s;
        }
        else
        {
            worldMatrix = local * Parent.WorldMatrix;
            lossyScale = s * Parent.LossyScale;
        }

        worldStale = false;
        inverseKnown = false;
    }

    private void Awaken()
    {
        // A snapshot: a hook may add behaviours or children. On the stack for the few most nodes have, rented
        // beyond that, since pooled pieces come and go all game long.
        var ownRoom = default(Few<Behaviour>);
        var own = Snapshot(behaviours, ownRoom, out var ownRented);
        try
        {
            for (var i = 0; i < own.Length; i++)
            {
                if (!IsLive)
                {
                    return;
                }

                own[i].Awaken();
            }
        }
        finally
        {
            Release(ownRented, own.Length);
        }

        var kidRoom = default(Few<SceneNode>);
        var kids = Snapshot(children, kidRoom, out var kidsRented);
        try
        {
            for (var i = 0; i < kids.Length; i++)
            {
                var c = kids[i];
                if (c.activeSelf && c.Parent == this && IsLive)
                {
                    c.Awaken();
                }
            }
        }
        finally
        {
            Release(kidsRented, kids.Length);
        }
    }

    private void Sleep()
    {
        var kidRoom = default(Few<SceneNode>);
        var kids = Snapshot(children, kidRoom, out var kidsRented);
        try
        {
            for (var i = 0; i < kids.Length; i++)
            {
                if (kids[i].activeSelf)
                {
                    kids[i].Sleep();
                }
            }
        }
        finally
        {
            Release(kidsRented, kids.Length);
        }

        var ownRoom = default(Few<Behaviour>);
        var own = Snapshot(behaviours, ownRoom, out var ownRented);
        try
        {
            for (var i = 0; i < own.Length; i++)
            {
                own[i].Sleep();
            }
        }
        finally
        {
            Release(ownRented, own.Length);
        }
    }

    private static Span<T> Snapshot<T>(List<T>? list, Span<T> room, out T[]? rented)
    {
        rented = null;
        var count = list?.Count ?? 0;
        if (list == null || count == 0)
        {
            return [];
        }

        var copy = count <= room.Length ? room[..count] : (rented = System.Buffers.ArrayPool<T>.Shared.Rent(count)).AsSpan(0, count);
        list.CopyTo(copy);
        return copy;
    }

    private static void Release<T>(T[]? rented, int count)
    {
        if (rented != null)
        {
            Array.Clear(rented, 0, count);
            System.Buffers.ArrayPool<T>.Shared.Return(rented);
        }
    }

    // Room on the stack for a snapshot of the behaviours or children of a node that has only a few.
    [System.Runtime.CompilerServices.InlineArray(8)]
    private struct Few<T>
    {
        private T item;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        foreach (var b in behaviours)
        {
            if (b is T t)
            {
                result.Add(t);
            }
        }

        for (var i = 0; i < ChildCount; i++)
        {
            var c = children![i];
            c.CollectInChildren(result, includeInactive);
        }
    }
}
