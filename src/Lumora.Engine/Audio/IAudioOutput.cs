namespace Lumora.Platform;

/// <summary>Where audio sources send their sound.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Mute or volume changed while playing.</summary>
    void Refresh(AudioSource source);
}
