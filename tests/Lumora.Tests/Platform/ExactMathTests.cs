/*
 * Guards against results that differ between processors by searching the game's own assemblies for
 * calls to certain System.Numerics methods. The test walks the methods and constructors of four
 * assemblies, Calls reads each body's raw instructions, and a match with MachineDependent is
 * reported with its caller. Offenders are gathered first, so one failure lists them all.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Lumora.Board;
using Lumora.Platform;
using Lumora.Tools;
using Xunit;

namespace Lumora.Tests.Platform;

/// <summary>
/// Matching is by declaring type and name, so one entry covers all overloads of that method. The
/// matrix product is listed under its operator's metadata name.
/// </summary>
public class ExactMathTests
{
    // System.Numerics methods whose last bits depend on whether the processor fuses multiply and add.
    private static readonly (Type Type, string Name)[] MachineDependent =
    [
        (typeof(Vector2), nameof(Vector2.Transform)),
        (typeof(Vector2), nameof(Vector2.TransformNormal)),
        (typeof(Vector2), nameof(Vector2.Lerp)),
        (typeof(Vector3), nameof(Vector3.Transform)),
        (typeof(Vector3), nameof(Vector3.Lerp)),
        (typeof(Vector4), nameof(Vector4.Transform)),
        (typeof(Vector4), nameof(Vector4.Lerp)),
        (typeof(float), nameof(float.Lerp)),
        (typeof(Matrix4x4), "op_Multiply"),
    ];

    [Fact]
    public void The_game_calls_no_vector_sum_whose_rounding_depends_on_the_processor()
    {
        var offenders = new List<string>();
        foreach (var assembly in new[] { typeof(GameHost).Assembly, typeof(GameBoard).Assembly, typeof(global::Lumora.Desktop.Program).Assembly, typeof(LevelDriver).Assembly })
        {
            // DeclaredOnly keeps inherited methods from being scanned again for each derived type.
            // Constructors need their own query because GetMethods does not return them.
            foreach (var method in assembly.GetTypes().SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly).Cast<MethodBase>().Concat(t.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))))
            {
                foreach (var called in Calls(method))
                {
                    if (MachineDependent.Contains((called.DeclaringType!, called.Name)))
                    {
                        offenders.Add($"{method.DeclaringType}.{method.Name} calls {called.DeclaringType!.Name}.{called.Name}");
                    }
                }
            }
        }

        // Use ExactMath instead, so that every machine and the native build draw and hit-test the same.
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>The methods the body calls, read from its instructions.</summary>
    private static IEnumerable<MethodBase> Calls(MethodBase method)
    {
        // Abstract and external methods have no body, so there is nothing to read.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            yield break;
        }

        // Each byte is tried as an opcode without decoding instruction lengths, so a real call
        // cannot be stepped over. The bound leaves room for the four-byte token after the opcode.
        for (var i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != OpCodes.Call.Value && il[i] != OpCodes.Callvirt.Value)
            {
                continue;
            }

            MethodBase? called = null;
            try
            {
                // The generic arguments are needed to resolve tokens that mention type parameters.
                // A byte that only looks like a call usually gives a token that does not resolve;
                // the exception is swallowed and the scan goes on.
                called = method.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1), method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or MissingMethodException)
            {
            }

            if (called != null)
            {
                yield return called;
            }
        }
    }
}
