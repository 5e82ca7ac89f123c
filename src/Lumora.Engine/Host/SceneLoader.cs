/*
 * Maps screen names to builder callbacks and swaps screens on a host. An unknown name throws
 * before any root is destroyed, so a failed lookup leaves the current screen standing.
 */
namespace Lumora.Platform;

/// <summary>Screens by name; loading one destroys every root that is not kept across loads.</summary>
public sealed class SceneLoader
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<GameHost>> builders = new(StringComparer.Ordinal);

    internal SceneLoader(GameHost host)
    {
        this.host = host;
    }

    public string? ActiveScene { get; private set; }

    public event Action<string>? Loaded;

    public void Register(string name, Action<GameHost> build) => builders[name] = build;

    public bool Exists(string name) => builders.ContainsKey(name);

    public void Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            throw new ResourceNotFoundException(name, $"No screen named '{name}' is registered.");
        }

        // Walks a copy, so destroying a root cannot upset the loop if it changes Roots.
        foreach (var root in host.Roots.ToArray())
        {
            if (!root.Persistent)
            {
                host.Destroy(root);
            }
        }

        // Set before the build so the builder already sees the new name; Loaded fires only once
        // the build has returned.
        ActiveScene = name;
        build(host);
        Loaded?.Invoke(name);
    }
}
