/*
 * Checks the two steps that tell whether an X display on this machine is running: reading its
 * number from the display name, and finding a listening socket in a table of Unix sockets. Both
 * work on plain strings, so no X server is needed.
 */
using Lumora.Desktop;
using Xunit;

namespace Lumora.Tests.Desktop;

public class DisplayCheckTests
{
    /// <summary>
    /// The number stands between the colon and an optional dot, so ":99.0" gives 99. A host name
    /// such as localhost gives null.
    /// </summary>
    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":99.0", 99)]
    [InlineData("unix:7", 7)]
    [InlineData("localhost:10.0", null)]
    [InlineData("remote.example:0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    [InlineData("nonsense", null)]
    public void Only_a_display_on_this_machine_has_a_socket_to_look_for(string display, int? number) =>
        Assert.Equal(number, DisplayCheck.LocalDisplayNumber(display));

    /// <summary>
    /// Listening rows have 00010000 in the Flags column and connected ones zeros. The last row has
    /// no path, so a reader must cope with a missing column.
    /// </summary>
    private const string Table = """
        Num       RefCount Protocol Flags    Type St Inode Path
        00000000cc3f9807: 00000002 00000000 00010000 0001 01 128967 /tmp/.X11-unix/X101
        000000007301803c: 00000003 00000000 00000000 0001 03 134935 @/tmp/.X11-unix/X101
        0000000053e58cc6: 00000002 00000000 00010000 0001 01 128966 @/tmp/.X12
        00000000a48de9b6: 00000003 00000000 00000000 0001 03 125553 /tmp/.X11-unix/X5
        00000000a48de9b7: 00000003 00000000 00000000 0001 03 125554
        """;

    /// <summary>
    /// X1 must not match the row of X101, so the path is compared whole. /tmp/.X12 is listed only
    /// with a leading "@" and still counts.
    /// </summary>
    [Theory]
    [InlineData("/tmp/.X11-unix/X101", true)]
    // a server that has gone leaves connected sockets behind, not a listening one
    [InlineData("/tmp/.X11-unix/X5", false)]
    [InlineData("/tmp/.X11-unix/X1", false)]
    [InlineData("/tmp/.X12", true)]
    public void A_display_is_there_only_while_a_server_listens_on_its_socket(string socket, bool listening) =>
        Assert.Equal(listening, DisplayCheck.IsListening(socket, Table));
}
