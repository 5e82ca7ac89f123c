using System.Globalization;
using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>
/// Lives: spent on losing a level, refilled one by one on a countdown that survives restarts. The moment
/// the next life is due is saved in "next_life_time" as the decimal text of the local date and time's
/// <see cref="DateTime.Ticks"/> (100 ns steps since 1 January 0001), so reading it back loses nothing.
/// </summary>
public class LivesSystem : Behaviour
{
    public TimeSpan timeSpan;
    public bool runningCountdown;
    public float accTime;
    public List<Action<TimeSpan, int>> onCountdownUpdated = new();
    public List<Action<int>> onCountdownFinished = new();

    /// <summary>The time left as the lives displays show it: minutes and seconds, hours left out.</summary>
    public static string FormatTimeLeft(TimeSpan span) => string.Format("{0:D2}:{1:D2}", span.Minutes, span.Seconds);

    /// <summary>The saved due moment, or null when none is saved or the saved text is not a moment.</summary>
    public DateTime? ReadNextLifeTime()
    {
        var prefs = Host.Prefs;
        if (!prefs.HasKey(PrefKeys.NextLifeTime))
        {
            return null;
        }

        var text = prefs.GetString(PrefKeys.NextLifeTime);
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
        {
            return new DateTime(ticks, DateTimeKind.Local);
        }

        Log.Error($"The saved time of the next life is not a time ('{DataFile.Cut(text, 40)}'); no refill countdown is resumed.");
        return null;
    }

    public void AddLife()
    {
        // The life and the due moment of the next one are saved together.
        using var batch = PlayerUtil.Batch();
        var lives = PlayerUtil.GetInt(PrefKeys.NumLives) + 1;
        PlayerUtil.SetInt(PrefKeys.NumLives, lives);
        if (lives >= Config.maxLives)
        {
            StopCountdown();
        }
        else if (!runningCountdown)
        {
            StartCountdown(Config.timeToNextLife);
        }
    }

    public virtual void RemoveLife()
    {
        using var batch = PlayerUtil.Batch();
        var lives = Math.Max(PlayerUtil.GetInt(PrefKeys.NumLives) - 1, 0);
        PlayerUtil.SetInt(PrefKeys.NumLives, lives);
        if (lives < Config.maxLives && !runningCountdown)
        {
            StartCountdown(Config.timeToNextLife);
        }
    }

    public void RefillLives()
    {
        var config = Config;
        PlayerUtil.SetInt(PrefKeys.NumLives, config.maxLives);
        PuzzleMatchManager.instance?.coinsSystem.SpendCoins(config.livesRefillCost);
        StopCountdown();
    }

    public void StartCountdown(int timeToNextLife)
    {
        SetTimeToNextLife(timeToNextLife);
        timeSpan = TimeSpan.FromSeconds(timeToNextLife);
        runningCountdown = true;
        NotifyUpdated();
    }

    public void StopCountdown()
    {
        runningCountdown = false;
        var lives = PlayerUtil.GetInt(PrefKeys.NumLives);
        foreach (var callback in onCountdownFinished.ToArray())
        {
            callback(lives);
        }
    }

    /// <summary>Saves the moment the next life is due, written straight to the store.</summary>
    public void SetTimeToNextLife(int seconds)
    {
        var due = Host.Clock.Now.AddSeconds(seconds);
        Host.Prefs.SetString(PrefKeys.NextLifeTime, due.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    public void Subscribe(Action<TimeSpan, int> updateCallback, Action<int> finishCallback)
    {
        onCountdownUpdated.Add(updateCallback);
        onCountdownFinished.Add(finishCallback);
        var lives = PlayerUtil.GetInt(PrefKeys.NumLives);
        if (lives < Config.maxLives)
        {
            NotifyUpdated();
        }
        else
        {
            foreach (var callback in onCountdownFinished.ToArray())
            {
                callback(lives);
            }
        }
    }

    public void Unsubscribe(Action<TimeSpan, int> updateCallback, Action<int> finishCallback)
    {
        onCountdownUpdated.Remove(updateCallback);
        onCountdownFinished.Remove(finishCallback);
    }

    /// <summary>Counts the time the game was closed: the life that was due, and one more per full period since.</summary>
    protected override void OnStart()
    {
        var lives = PlayerUtil.GetInt(PrefKeys.NumLives);
        var config = Config;
        var period = config.timeToNextLife;
        if (lives >= config.maxLives || ReadNextLifeTime() is not { } due)
        {
            return;
        }

        var now = Host.Clock.Now;
        if (due > now)
        {
            StartCountdown(WholeSeconds(due - now));
            return;
        }

        // A due moment from long ago is more seconds away than 32 bits hold.
        var elapsed = (long)(now - due).TotalSeconds;
        var periods = elapsed / period;
        var restored = lives + periods + 1;
        PlayerUtil.SetInt(PrefKeys.NumLives, (int)Math.Min(restored, config.maxLives));
        if (restored < config.maxLives)
        {
            StartCountdown((int)(period - (elapsed - (periods * period))));
        }
    }

    protected override void OnUpdate()
    {
        if (!runningCountdown)
        {
            return;
        }

        // The fraction of a second carries over, so the countdown keeps time with the clock. The due moment
        // was saved when the countdown started and does not move, so the save is not written again here.
        accTime += DeltaTime;
        while (runningCountdown && accTime >= 1.0f)
        {
            accTime -= 1.0f;
            timeSpan -= TimeSpan.FromSeconds(1);
            NotifyUpdated();
            if (timeSpan <= TimeSpan.Zero)
            {
                StopCountdown();
                AddLife();
            }
        }
    }

    private static GameConfiguration Config =>
        PuzzleMatchManager.instance?.gameConfig ?? throw new InvalidOperationException("Lives need the application manager's configuration, and no manager is running.");

    private static int WholeSeconds(TimeSpan span) => (int)Math.Min(span.TotalSeconds, int.MaxValue);

    private void NotifyUpdated()
    {
        var lives = PlayerUtil.GetInt(PrefKeys.NumLives);
        foreach (var callback in onCountdownUpdated.ToArray())
        {
            callback(timeSpan, lives);
        }
    }
}
