using System.Collections;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>A pooled sound player.</summary>
public sealed class SoundFx : Behaviour
{
    public AudioSource audioSource = null!;

    /// <summary>Plays a clip and goes back to its pool (clip length + 0.1) s later, looping or not.</summary>
    public void Play(AudioClip clip, bool loop)
    {
        audioSource.Clip = clip;
        audioSource.Loop = loop;
        audioSource.Play();
        StartRoutine(DisableAfter(clip.Length + 0.1f));
    }

    /// <summary>Returns the player to its pool, which stops the sound.</summary>
    public void DisableSoundFx()
    {
        var pooled = Node.GetBehaviour<PooledObject>();
        if (pooled != null)
        {
            pooled.pool.ReturnObject(Node);
        }
        else
        {
            Node.SetActive(false);
        }
    }

    protected override void OnCreate() => audioSource = Node.GetBehaviour<AudioSource>() ?? Node.AddBehaviour<AudioSource>();

    private IEnumerator DisableAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        DisableSoundFx();
    }
}
