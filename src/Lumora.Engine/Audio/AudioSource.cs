namespace Lumora.Platform;

/// <summary>A player of one clip on a node; a source whose node is switched off falls silent.</summary>
public sealed class AudioSource : Behaviour
{
    private bool mute;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Music rather than an effect (the desktop streams it).</summary>
    public bool IsMusic { get; set; }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (IsPlaying)
            {
                Host.Backend.Audio.Refresh(this);
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying)
            {
                Host.Backend.Audio.Refresh(this);
            }
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Host time at which the current playback began.</summary>
    public double StartedAt { get; private set; }

    public void Play()
    {
        if (Clip == null || Node.Host == null)
        {
            return;
        }

        if (IsPlaying)
        {
            Host.Backend.Audio.Stop(this);
        }

        IsPlaying = true;
        StartedAt = Host.Time;
        Host.Backend.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        Host.Backend.Audio.Stop(this);
    }

    protected override void OnDisable() => Stop();
}
