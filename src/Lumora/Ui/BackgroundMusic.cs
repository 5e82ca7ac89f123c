/*
 * Keeps one looping music source per host. BuildNode makes the node with its AudioSource, OnCreate
 * claims the instance slot, OnStart begins playback and OnDestroy gives the slot up.
 */
using System.Diagnostics.CodeAnalysis;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui.Art;

namespace Lumora.Ui;

/// <summary>Loops the music across screens; muted while "music_enabled" is 0. The first one made wins.</summary>
public sealed class BackgroundMusic : Behaviour
{
    private static readonly HostLocal<BackgroundMusic?> InstanceLocal = new(default(BackgroundMusic?));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static BackgroundMusic? instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }


    public AudioSource audioSource = null!;

    public static SceneNode BuildNode()
    {
        var node = new SceneNode("BackgroundMusic");
        // The source is added before the behaviour that looks it up in OnCreate.
        node.AddBehaviour<AudioSource>(a =>
        {
            a.Clip = GameSounds.Music;
            a.Loop = true;
            a.IsMusic = true;
        });
        node.AddBehaviour<BackgroundMusic>();
        return node;
    }

    public void SetMuted(bool muted) => audioSource.Mute = muted;

    protected override void OnCreate()
    {
        // A later copy fails the claim and leaves without taking an audio source.
        if (!FirstInstance.Claim(ref InstanceLocal.Ref, this))
        {
            return;
        }

        audioSource = Node.GetBehaviour<AudioSource>()!;
    }

    protected override void OnStart()
    {
        if (PlayerUtil.GetInt(PrefKeys.MusicEnabled) == 0)
        {
            // Muted, yet still started below, so SetMuted(false) is enough to make the music heard
            // later.
            audioSource.Mute = true;
        }

        audioSource.Play();
    }

    protected override void OnDestroy()
    {
        FirstInstance.Release(ref InstanceLocal.Ref, this);
    }
}
