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

    // Built before they were asked for and never woken, oldest first. They are handed out only when no returned
    // instance is left, in the order they were built, just as instances built on the spot would be.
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
        var node = template.Build();
        Adopt(node);
        return node;
    }

    /// <summary>
    /// Builds instances until the pool has made <paramref name="count"/>, at most <paramref name="budget"/> of them
    /// now; they sleep until taken, so building one ahead wakes nothing. Returns how many it built.
    /// </summary>
    public int BuildAhead(int count, int budget)
    {
        var built = 0;
        while (built < budget && Created < count)
        {
            var node = template.Build();
            node.SetActive(false);
            Adopt(node);
            builtAhead.Enqueue(node);
            built++;
        }

        // Room for every instance to come back without the stack or the set growing in play.
        instances.EnsureCapacity(Created);
        stacked.EnsureCapacity(Created);
        return built;
    }

    private void Adopt(SceneNode node)
    {
        node.AddBehaviour<PooledObject>(p => p.pool = this);
        node.SetParent(Node);
        Created++;
    }

    private bool TakeBuiltAhead(out SceneNode node)
    {
        while (builtAhead.TryDequeue(out node!))
        {
            if (!node.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnStart()
    {
        for (var i = 0; i < initialSize; i++)
        {
            ReturnObject(CreateInstance());
        }
    }
}
