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
        else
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
        node.AddBehaviour<PooledObject>(p => p.pool = this);
        node.SetParent(Node);
        Created++;
        return node;
    }

    protected override void OnStart()
    {
        for (var i = 0; i < initialSize; i++)
        {
            ReturnObject(CreateInstance());
        }
    }
}
