namespace Lumora.LevelTool;

/// <summary>
/// The threads a run may keep busy. Each level's thread holds a lane while it balances; a set of plays takes
/// any lane left free (by a thread whose queue of levels ran dry) and plays part of the set there, so the last
/// few levels of a run do not play on one thread each while the rest stand idle.
/// </summary>
public sealed class Lanes(int count)
{
    private readonly SemaphoreSlim free = new(count, count);

    /// <summary>A lane for the calling thread's own work, waited for.</summary>
    public void Take() => free.Wait();

    /// <summary>A lane if one is free at this moment.</summary>
    public bool TryTake() => free.Wait(0);

    public void Give() => free.Release();

    /// <summary>
    /// Runs <paramref name="work"/> for every index below <paramref name="count"/>, on the calling thread and on
    /// whatever lanes are free, each index exactly once; what each index does may not depend on where it runs.
    /// </summary>
    public static void Share(Lanes? lanes, int count, int perHelper, Action<int> work) =>
        Share(lanes, count, perHelper, () => 0, (_, k) => work(k));

    /// <summary>
    /// As <see cref="Share(Lanes?, int, int, Action{int})"/>, each thread taking part making one <typeparamref name="T"/>
    /// (a host to reuse, say) for all the indices it runs.
    /// </summary>
    public static void Share<T>(Lanes? lanes, int count, int perHelper, Func<T> make, Action<T, int> work)
    {
        var next = -1;
        void Run()
        {
            int k;
            try
            {
                var own = default(T);
                var made = false;
                while ((k = Interlocked.Increment(ref next)) < count)
                {
                    if (!made)
                    {
                        (own, made) = (make(), true);
                    }

                    work(own!, k);
                }
            }
            catch
            {
                // Nobody else starts another index once one has failed.
                Interlocked.Exchange(ref next, count);
                throw;
            }
        }

        var helpers = new List<Task>();
        while (lanes != null && (helpers.Count + 1) * perHelper < count && lanes.TryTake())
        {
            helpers.Add(Task.Factory.StartNew(
                () =>
                {
                    try
                    {
                        Run();
                    }
                    finally
                    {
                        lanes.Give();
                    }
                },
                TaskCreationOptions.LongRunning));
        }

        try
        {
            Run();
        }
        finally
        {
            Task.WaitAll(helpers);
        }
    }
}
