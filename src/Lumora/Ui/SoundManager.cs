using System.Diagnostics.CodeAnalysis;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui.Art;

namespace Lumora.Ui;

/// <summary>Plays sound effects by name on pooled players, while "sound_enabled" is 1. The first manager made wins.</summary>
public sealed class SoundManager : Behaviour
{
    private static readonly HostLocal<SoundManager?> InstanceLocal = new(default(SoundManager?));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static SoundManager? instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }


    public List<AudioClip> sounds = new();
    public ObjectPool soundPool = null!;
    public Dictionary<string, AudioClip> nameToSound = new();
    public BackgroundMusic? bgMusic;

    // How long a player keeps each clip before it goes back to the pool: the clip's length and 0.1 s.
    private readonly Dictionary<AudioClip, Wait> returnWaits = new();

    /// <summary>The node of a sound manager with its player pool, as every screen carries one.</summary>
    public static SceneNode BuildNode(IEnumerable<AudioClip> clips)
    {
        var node = new SceneNode("SoundManager");
        node.AddBehaviour<ObjectPool>(p => p.template = new Template("SoundFx", () =>
        {
            var player = new SceneNode("SoundFx");
            player.AddBehaviour<AudioSource>();
            player.AddBehaviour<SoundFx>();
            return player;
        }));
        node.AddBehaviour<SoundManager>(m => m.sounds = clips.ToList());
        return node;
    }

    public void AddSounds(IEnumerable<AudioClip> list)
    {
        foreach (var clip in list)
        {
            nameToSound[clip.Name] = clip;
        }
    }

    public void RemoveSounds(IEnumerable<AudioClip> list)
    {
        foreach (var clip in list)
        {
            nameToSound.Remove(clip.Name);
        }
    }

    /// <summary>Plays the named clip; a name the manager does not know plays nothing.</summary>
    public void PlaySound(string soundName, bool loop = false)
    {
        if (nameToSound.TryGetValue(soundName, out var clip))
        {
            PlaySound(clip, loop);
        }
    }

    public void PlaySound(AudioClip? clip, bool loop)
    {
        if (clip == null || PlayerUtil.GetInt(PrefKeys.SoundEnabled) != 1)
        {
            return;
        }

        var player = soundPool.GetObject();
        player.GetBehaviour<SoundFx>()!.Play(clip, loop, ReturnWait(clip));
    }

    /// <summary>Makes the wait of every clip the manager was built with now, before play, rather than with each clip's first sound.</summary>
    public void ReserveWaits()
    {
        foreach (var clip in sounds)
        {
            ReturnWait(clip);
        }
    }

    /// <summary>Every player now playing the named clip goes back to the pool at once.</summary>
    public void StopSound(string soundName)
    {
        foreach (var child in soundPool.Node.Children.ToArray())
        {
            var fx = child.GetBehaviour<SoundFx>();
            if (child.ActiveSelf && fx?.audioSource.Clip?.Name == soundName)
            {
                fx.DisableSoundFx();
            }
        }
    }

    private Wait ReturnWait(AudioClip clip)
    {
        if (!returnWaits.TryGetValue(clip, out var wait))
        {
            returnWaits[clip] = wait = Wait.Seconds(clip.Length + 0.1f);
        }

        return wait;
    }

    public void SetSoundEnabled(bool flag) => PlayerUtil.SetInt(PrefKeys.SoundEnabled, flag ? 1 : 0);

    public void SetMusicEnabled(bool flag)
    {
        PlayerUtil.SetInt(PrefKeys.MusicEnabled, flag ? 1 : 0);
        bgMusic?.SetMuted(!flag);
    }

    public void ToggleSound() => PlayerUtil.SetInt(PrefKeys.SoundEnabled, 1 - PlayerUtil.GetInt(PrefKeys.SoundEnabled));

    public void ToggleMusic()
    {
        var value = 1 - PlayerUtil.GetInt(PrefKeys.MusicEnabled);
        PlayerUtil.SetInt(PrefKeys.MusicEnabled, value);
        bgMusic?.SetMuted(value == 0);
    }

    protected override void OnCreate()
    {
        if (!FirstInstance.Claim(ref InstanceLocal.Ref, this))
        {
            return;
        }

        soundPool = Node.GetBehaviour<ObjectPool>()!;
    }

    protected override void OnStart()
    {
        foreach (var clip in sounds)
        {
            nameToSound[clip.Name] = clip;
        }

        bgMusic = Host.Find("BackgroundMusic")?.GetBehaviour<BackgroundMusic>() ?? BackgroundMusic.instance;
    }

    protected override void OnDestroy()
    {
        FirstInstance.Release(ref InstanceLocal.Ref, this);
    }
}
