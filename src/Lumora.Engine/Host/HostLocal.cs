using System.Runtime.CompilerServices;

namespace Lumora.Platform;

/// <summary>
/// A class-wide value that every host keeps its own copy of: the game's singletons and settings read as static
/// members, but two hosts in one process (or one after another) never share them, and a new host starts from
/// the initial value without anyone having to remember to reset it. The value lives in the host that is
/// current on the calling thread; code that runs while no host exists gets a copy of its thread's own.
/// </summary>
public sealed class HostLocal<T>
{
    [ThreadStatic]
    private static Dictionary<object, object>? outsideAnyHost;

    private readonly Func<T> initial;

    public HostLocal(Func<T> initial) => this.initial = initial;

    public HostLocal(T initial)
        : this(() => initial)
    {
    }

    public T Value
    {
        get => Cell.value;
        set => Cell.value = value;
    }

    /// <summary>The current host's copy, for code that updates it in place (a first-instance claim).</summary>
    public ref T Ref => ref Cell.value;

    private Box Cell
    {
        get
        {
            var locals = GameHost.Current?.Locals ?? (outsideAnyHost ??= GameHost.NewLocals());
            if (!locals.TryGetValue(this, out var box))
            {
                box = new Box { value = initial() };
                locals.Add(this, box);
            }

            // Only this value's own box is ever filed under it; the game reads these on every step.
            return Unsafe.As<Box>(box);
        }
    }

    private sealed class Box
    {
        public T value = default!;
    }
}
