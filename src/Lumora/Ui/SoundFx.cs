using System.Collections;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>A pooled sound player.</summary>
public sealed class SoundFx : Behaviour
{
    public AudioSource audioSource = null!;

    // A sound is played for nearly every piece that goes: the wait of each clip and the routine's body are
    // made once per player and used again, unless the routine that runs the body is somehow still going.
    private readonly Dictionary<AudioClip, Wait> waits = new();
    private ReturnToPool? returning;
    private Routine? returnRoutine;

    /// <summary>Plays a clip and goes back to its pool (clip length + 0.1) s later, looping or not.</summary>
    public void Play(AudioClip clip, bool loop)
    {
        audioSource.Clip = clip;
        audioSource.Loop = loop;
        audioSource.Play();
        if (!waits.TryGetValue(clip, out var wait))
        {
            waits[clip] = wait = Wait.Seconds(clip.Length + 0.1f);
        }

        if (returnRoutine is { IsRunning: true })
        {
            StartRoutine(new ReturnToPool(this, wait));
            return;
        }

        returning ??= new ReturnToPool(this, wait);
        returning.Restart(wait);
        returnRoutine = RestartRoutine(returnRoutine, returning);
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

    /// <summary>Waits out the clip, then hands the player back: the body of a routine, steppable again once it has ended.</summary>
    private sealed class ReturnToPool(SoundFx fx, Wait wait) : IEnumerator
    {
        private Wait wait = wait;
        private int step;

        public object? Current { get; private set; }

        public void Restart(Wait next)
        {
            wait = next;
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = wait;
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    fx.DisableSoundFx();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart(wait);
    }
}
