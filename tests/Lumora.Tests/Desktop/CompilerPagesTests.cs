using Lumora.Desktop;
using Xunit;

namespace Lumora.Tests.Desktop;

public sealed class CompilerPagesTests
{
    private const string Llvm = "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";

    /// <summary>One mapping of an smaps listing, with the fields that matter and one that starts with a hex letter.</summary>
    private static string[] Mapping(string range, string perms, string path, int anonymousKb) =>
    [
        $"{range} {perms} 00000000 fe:00 331793                     {path}",
        "Size:             105972 kB",
        "Rss:               44020 kB",
        $"Anonymous:         {anonymousKb} kB",
        "AnonHugePages:         0 kB",
        "FilePmdMapped:         0 kB",
        "VmFlags: rd ex mr mw me sd",
    ];

    public static TheoryData<string, string, int, bool> Cases => new()
    {
        // The compiler's code, as the file has it: let go.
        { "r-xp", Llvm, 0, true },
        { "r--p", Llvm, 0, true },
        // Pages the process wrote (relocations, data) or may write: kept.
        { "r--p", Llvm, 12, false },
        { "rw-p", Llvm, 0, false },
        { "r-xs", Llvm, 0, false },
        { "---p", Llvm, 0, false },
        // Anything else: kept.
        { "r-xp", "/usr/lib/x86_64-linux-gnu/libc.so.6", 0, false },
        { "rw-p", "[heap]", 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_compiler_library_s_unwritten_pages_are_let_go(string perms, string path, int anonymousKb, bool taken)
    {
        var smaps = Mapping("7f0000000000-7f0000010000", "r--p", "/usr/lib/x86_64-linux-gnu/libz.so.1", 0)
            .Concat(Mapping("7f4ccce00000-7f4cd357c000", perms, path, anonymousKb))
            .Concat(Mapping("7f4cd357c000-7f4cd357d000", "rw-p", "", 0));

        var ranges = CompilerPages.Ranges(smaps);

        Assert.Equal(taken ? [(unchecked((nint)0x7f4ccce00000), (nuint)(0x7f4cd357c000 - 0x7f4ccce00000))] : [], ranges);
    }
}
