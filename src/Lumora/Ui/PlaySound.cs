using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Placed on buttons and rows: plays named sounds through the sound manager.</summary>
public sealed class PlaySound : Behaviour
{
    public void Play(string soundName) => SoundManager.instance?.PlaySound(soundName, false);

    public void PlayLooped(string soundName) => SoundManager.instance?.PlaySound(soundName, true);

    public void Stop(string soundName) => SoundManager.instance?.StopSound(soundName);
}
