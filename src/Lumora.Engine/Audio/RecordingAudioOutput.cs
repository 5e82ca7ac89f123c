namespace Lumora.Platform;

/// <summary>Silent output that remembers what was played, for the headless host and its tools.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<string> Played { get; } = new();

    public bool Recording { get; set; } = true;

    /// <summary>Told of each clip as it starts, while recording.</summary>
    public event Action<string>? ClipPlayed;

    public void Play(AudioSource source)
    {
        if (Recording && source.Clip != null)
        {
            Played.Add(source.Clip.Name);
            ClipPlayed?.Invoke(source.Clip.Name);
        }
    }

    public void Stop(AudioSource source)
    {
    }

    public void Refresh(AudioSource source)
    {
    }
}
