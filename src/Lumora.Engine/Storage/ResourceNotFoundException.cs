/*
 * Carries the requested path separately from the message when ResourceStore or TemplateRegistry
 * finds nothing there.
 */
namespace Lumora.Platform;

public sealed class ResourceNotFoundException(string path, string message) : Exception(message)
{
    public string ResourcePath { get; } = path;
}
