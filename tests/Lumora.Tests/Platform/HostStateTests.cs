/*
 * Checks that game hosts share no changeable state, in two ways. One test walks the static fields
 * of the platform and game assemblies by reflection and reports those that can change, unless they
 * are held in a HostLocal or listed in Allowed with a reason. The other two play levels through
 * Session, which owns a host and records a trace after each move, and compare traces from hosts
 * stepped in turn or run on two threads with traces of the same level and seed played alone. A
 * leak between hosts would show up as a differing trace.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Tools;
using Xunit;

namespace Lumora.Tests.Platform;

public class HostStateTests
{
    // Static fields that may change and yet belong to no host, each with the reason it is safe.
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Lumora.Platform.GameHost.current"] = "the host running on this thread; each thread has its own",
        ["Lumora.Platform.HostLocal`1.outsideAnyHost"] = "values used while no host exists, one set per thread",
        ["Lumora.Platform.Log.sinkOfThread"] = "where this thread's log lines go; each thread has its own",
        ["Lumora.Platform.Behaviour.UpdatesByType"] = "which behaviour classes have a step; the same for every host, and thread-safe",
        ["Lumora.Board.GameJsonReader.KnownSubclasses"] = "filled once when the type is first used, then only read",
        ["Lumora.Board.GameJsonReader+StrictEnumConverter`1.Names"] = "filled once when the type is first used, then only read",
    };

    [Fact]
    public void Every_static_field_that_can_change_belongs_to_a_host_or_is_allowed_with_a_reason()
    {
        var offenders = new List<string>();
        foreach (var assembly in new[] { typeof(GameHost).Assembly, typeof(GameBoard).Assembly })
        {
            foreach (var type in assembly.GetTypes().Where(t => !IsCompilerMade(t)))
            {
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // FullName puts + before a nested type and `1 after a generic one, so a key in
                    // Allowed must be spelled that way to match.
                    var name = $"{type.FullName}.{field.Name}";
                    if (CanChange(field) && !Allowed.ContainsKey(name))
                    {
                        offenders.Add(name);
                    }
                }
            }
        }

        // A class-wide value of the game goes in a HostLocal<T>, so each host has its own and a new host starts afresh.
        Assert.True(offenders.Count == 0, "Static state that no host owns: " + string.Join(", ", offenders));
    }

    [Fact]
    public void Two_levels_played_side_by_side_on_two_hosts_play_as_each_does_alone()
    {
        // These two sessions finish before a and b exist, so nothing runs beside them while they
        // set the expected traces.
        var alone = new[] { Play(new Session(3, 7)), Play(new Session(12, 21)) };

        var a = new Session(3, 7);
        var b = new Session(12, 21);
        while (a.Running || b.Running)
        {
            // Step does nothing once a session has ended, so the shorter game waits here while the
            // longer one plays on.
            a.Step();
            b.Step();
        }

        Assert.Equal(alone[0], a.Trace);
        Assert.Equal(alone[1], b.Trace);
        // Guards against an empty comparison: two traces without moves would be equal and prove
        // nothing.
        Assert.True(alone[0].Count > 2 && alone[1].Count > 2);
    }

    [Fact]
    public void Hosts_on_two_threads_play_as_each_does_alone()
    {
        var alone = Play(new Session(5, 3));
        var traces = new List<string>[2];
        // The session is built inside the thread because the current host is kept per thread. Each
        // thread writes its own slot of traces, and the slots are read only after both joins.
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => traces[i] = Play(new Session(5, 3)))).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.Equal(alone, traces[0]);
        Assert.Equal(alone, traces[1]);
    }

    private static List<string> Play(Session s)
    {
        while (s.Running)
        {
            s.Step();
        }

        return s.Trace;
    }

    private static bool IsCompilerMade(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.Contains('<', StringComparison.Ordinal);

    private static bool CanChange(FieldInfo f)
    {
        // A const cannot be assigned, and a HostLocal<T> keeps a separate value for each host, so
        // neither can carry state from one host to another.
        if (f.IsLiteral || f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(HostLocal<>))
        {
            return false;
        }

        if (!f.IsInitOnly)
        {
            return true;
        }

        // A read-only field can still hold something that changes: a collection or a generator.
        var ns = f.FieldType.Namespace ?? "";
        // The declared type decides: a static readonly Dictionary is reported, while the same
        // object in a field typed as IReadOnlyDictionary is not.
        return f.FieldType == typeof(Random) || ((ns == "System.Collections.Generic" || ns == "System.Collections.Concurrent") && !f.FieldType.IsInterface);
    }

    /// <summary>One level on a host of its own, played a frame at a time: four listed swaps, each to rest.</summary>
    private sealed class Session
    {
        private readonly GameHost host;
        private readonly LevelDriver driver;
        private readonly IEnumerator<bool> script;

        public Session(int level, int seed)
        {
            (host, var backend) = HeadlessRun.Create(seed: seed);
            // Seeded before Start, so that any shuffle made while the level is set up already
            // follows from this session's seed.
            ListShuffle.Seed(seed);
            LumoraGame.Install(host);
            LumoraGame.Start(host, new GameOptions { Level = level });
            driver = new LevelDriver(host, backend.Pointer);
            // Script is an iterator, so nothing in it runs here; the first Step takes it to its
            // first yield.
            script = Script().GetEnumerator();
        }

        public List<string> Trace { get; } = new();

        public bool Running { get; private set; } = true;

        public void Step()
        {
            if (Running)
            {
                // The test's own reads of the board go through class-wide singletons, so they must reach this host.
                host.MakeCurrent();
                // MoveNext returns false once the script has run off its end, and that is what
                // ends the session.
                Running = script.MoveNext();
            }
        }

        private IEnumerable<bool> Script()
        {
            // The pattern also matches a null Scene, so this waits until the scene exists, the
            // game has started and the board is still.
            while (driver.Scene is not { gameStarted: true } || !driver.IsAtRest)
            {
                yield return Frame();
            }

            for (var move = 0; move < 4 && !driver.Scene!.gameFinished; move++)
            {
                var board = driver.Board!;
                // Takes the first listed swap whose two tiles both exist and can be dragged, so
                // the choice depends only on the board. First throws when there is none, which
                // fails the test.
                var swap = board.possibleSwaps.Select(s => (A: Tile.Of(s.tileA), B: Tile.Of(s.tileB)))
                    .First(s => s.A != null && s.B != null && driver.Draggable(s.A.x, s.A.y) != null && driver.Draggable(s.B.x, s.B.y) != null);
                driver.Drag(swap.A!.x, swap.A.y, swap.B!.x, swap.B.y);
                // Runs at least one frame before asking about rest, because the board may still
                // look at rest right after the drag.
                do
                {
                    yield return Frame();
                }
                while (!driver.IsAtRest && !driver.Scene.gameFinished);

                Trace.Add($"{board.gameState.score} {board.currentLimit}\n{string.Join('\n', BoardText.Pieces(board))}");
            }
        }

        private bool Frame()
        {
            // The returned value is never looked at; it only lets a frame be advanced and yielded
            // in one expression.
            host.FastForward();
            return true;
        }
    }
}
