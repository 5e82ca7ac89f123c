/*
 * Scans the assemblies loaded in a domain for the concrete subclasses of a type, keeping what can
 * be read from an assembly that loads only in part.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Lumora.Ui;

public static class ReflectionUtils
{
    /// <summary>Every concrete class of the loaded assemblies that derives from <paramref name="type"/>.</summary>
    [RequiresUnreferencedCode("Lists types by reflection: a trimmed build keeps only the types something uses.")]
    public static List<Type> GetAllDerivedTypes(AppDomain domain, Type type)
    {
        var result = new List<Type>();
        foreach (var assembly in domain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // Types that failed to load appear as null here; the rest are still usable.
                types = e.Types.Where(t => t != null).ToArray()!;
            }

            // IsSubclassOf is false for the type itself and for implementers of an interface.
            result.AddRange(types.Where(t => t.IsSubclassOf(type) && !t.IsAbstract));
        }

        return result;
    }
}
