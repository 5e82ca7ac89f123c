using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>A pooled sound player.</summary>
public sealed class SoundFx : Behaviour
{
    public AudioSource audioSource = null!;

    // A sound is played for nearly every piece that goes: the routine's body is made once per player and used
    // again, in one of two handles (the last may still be on the scheduler's list in the frame it ended),
    // unless the routine that runs the body is somehow still going.
    // All three are made with the player, which its pool builds before play, not with its first sound.
    private readonly DelayedCall returning;
    private Routine returnRoutine;
    private Routine spareRoutine;

    public SoundFx()
    {
        returning = new DelayedCall(DisableSoundFx, Wait.NextFrame);
        returnRoutine = IdleRoutine();
        spareRoutine = IdleRoutine();
    }

    /// <summary>Plays a clip, looping or not, and goes back to its pool after <paramref name="returnAfter"/>.</summary>
    public void Play(AudioClip clip, bool loop, Wait returnAfter)
    {
        audioSource.Clip = clip;
        audioSource.Loop = loop;
        audioSource.Play();
        if (returnRoutine.IsRunning)
        {
            StartRoutine(new DelayedCall(DisableSoundFx, returnAfter).Restart());
            return;
        }

        if (!CanRestart(returnRoutine))
        {
            (returnRoutine, spareRoutine) = (spareRoutine, returnRoutine);
        }

        returnRoutine = RestartRoutine(returnRoutine, returning.Restart(returnAfter));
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
}
