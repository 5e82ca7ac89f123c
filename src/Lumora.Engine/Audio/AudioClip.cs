namespace Lumora.Platform;

/// <summary>A named sound with its real length in seconds.</summary>
public sealed class AudioClip(string name, float length)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public override string ToString() => Name;
}
