using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// Spare instances of one template. A node taken from the pool is active and in use; a returned node is
/// inactive and stacked, once, however often it is returned.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public Template template = null!;
    public int initialSize;
    public Stack<SceneNode> instances = new();
    private readonly HashSet<SceneNode> stacked = new();

    // Built before they were asked for, oldest first, and kept out of the scene (nothing walks or wakes them) until
    // taken: they join it then, when no returned instance is left, just as an instance built on the spot would.
    private readonly Queue<SceneNode> builtAhead = new();

    /// <summary>How many nodes this pool has made, for tests and tools.</summary>
    public int Created { get; private set; }

    /// <summary>A spare instance, or a new one when none is left; active when returned.</summary>
    public SceneNode GetObject()
    {
        SceneNode node;
        if (instances.Count > 0)
        {
            node = instances.Pop();
            stacked.Remove(node);
        }
        else if (!TakeBuiltAhead(out node))
        {
            node = CreateInstance();
        }

        node.SetActive(true);
        return node;
    }

    public void ReturnObject(SceneNode? node)
    {
        if (node == null || node.IsDestroyed)
        {
            return;
        }

        node.SetActive(false);
        if (!stacked.Add(node))
        {
            return;
        }

        instances.Push(node);
    }

    /// <summary>Returns every instance of this pool that is in use.</summary>
    public void Reset()
    {
        foreach (var child in Node.Children.ToArray())
        {
            if (child.ActiveSelf && child.HasBehaviour<PooledObject>())
            {
                ReturnObject(child);
            }
        }
    }

    public SceneNode CreateInstance()
    {
        var node = Adopt(template.Build());
        node.SetParent(Node);
        return node;
    }

    /// <summary>
    /// Builds instances until the pool has made <paramref name="count"/>, at most <paramref name="budget"/> of them
    /// now; they stay out of the scene until taken, so building one ahead wakes nothing. Returns how many it built.
    /// </summary>
    public int BuildAhead(int count, int budget)
    {
        var built = 0;
        while (built < budget && Created < count)
        {
            builtAhead.Enqueue(Adopt(template.Build()));
            built++;
        }

        // Room for every instance to join the scene and come back without a list or the set growing in play.
        Node.ReserveChildren(Created);
        instances.EnsureCapacity(Created);
        stacked.EnsureCapacity(Created);
        return built;
    }

    private SceneNode Adopt(SceneNode node)
    {
        node.AddBehaviour<PooledObject>(p => p.pool = this);
        Created++;
        return node;
    }

    private bool TakeBuiltAhead(out SceneNode node)
    {
        if (!builtAhead.TryDequeue(out node!))
        {
            return false;
        }

        node.SetParent(Node);
        return true;
    }

    protected override void OnStart()
    {
        for (var i = 0; i < initialSize; i++)
        {
            ReturnObject(CreateInstance());
        }
    }
}
