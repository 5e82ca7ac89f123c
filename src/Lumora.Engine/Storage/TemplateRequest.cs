/*
 * Represents a template load whose result is resolved at construction; completion only waits for
 * the host's frame counter to advance.
 */
namespace Lumora.Platform;

public sealed class TemplateRequest
{
    private readonly GameHost host;
    private readonly long readyFrame;

    internal TemplateRequest(GameHost host, Template template)
    {
        this.host = host;
        Template = template;
        // A request made in frame 10 reports done from frame 11 on.
        readyFrame = host.Frame + 1;
    }

    public Template Template { get; }

    public bool IsDone => host.Frame >= readyFrame;
}
