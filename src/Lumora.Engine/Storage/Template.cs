namespace Lumora.Platform;

/// <summary>A template: a factory that builds a detached node tree (a popup, a piece, an effect).</summary>
public sealed class Template(string path, Func<SceneNode> build)
{
    public string Path { get; } = path;

    /// <summary>Builds a fresh, detached copy; nothing runs until it is attached to the live scene.</summary>
    public SceneNode Build() => build();

    public override string ToString() => Path;
}
