namespace Lumora.Platform;

/// <summary>Templates by resource path, such as "Popups/WinPopup".</summary>
public sealed class TemplateRegistry
{
    private readonly GameHost host;
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly List<TemplateRequest> loads = new();

    internal TemplateRegistry(GameHost host)
    {
        this.host = host;
    }

    internal bool HasPendingLoads
    {
        get
        {
            loads.RemoveAll(l => l.IsDone);
            return loads.Count > 0;
        }
    }

    public void Register(string path, Func<SceneNode> build) => templates[path] = new Template(path, build);

    public bool Exists(string path) => templates.ContainsKey(path);

    public Template Get(string path) =>
        templates.TryGetValue(path, out var t) ? t : throw new ResourceNotFoundException(path, $"No template is registered at '{path}'.");

    /// <summary>Starts a load that completes in the next frame, as a streamed resource would.</summary>
    public TemplateRequest LoadAsync(string path)
    {
        var request = new TemplateRequest(host, Get(path));
        loads.Add(request);
        return request;
    }

    /// <summary>Builds the template and attaches it under <paramref name="parent"/> (a root when null).</summary>
    public SceneNode Instantiate(string path, SceneNode? parent) => Instantiate(Get(path), parent);

    public SceneNode Instantiate(Template template, SceneNode? parent)
    {
        var node = template.Build();
        if (parent == null)
        {
            host.AddRoot(node);
        }
        else
        {
            node.SetParent(parent);
        }

        return node;
    }
}
