/*
 * Checks how the host decides whether a display can be used, without needing an X server.
 * Display.WhyNone takes a display name and a probe callback, so two tests hand it fake probes, one
 * refusing everything and one noting the end points it is given. The last test runs
 * Display.LocalAnswers against real Unix sockets that it opens and closes itself.
 */
using System.Net;
using System.Net.Sockets;
using Desktop.Host;

namespace Desktop.Tests.Host;

public class DisplayTests
{
    /// <summary>
    /// The last two names are well formed, so what rules them out is the probe, which answers false
    /// here.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("  ", "DISPLAY is not set")]
    [InlineData("foo", "is not a display name")]
    [InlineData(":x", "is not a display name")]
    [InlineData(":99999", "is not a display name")]
    [InlineData(":7", "no X server answers")]
    [InlineData("far:7.0", "no X server answers")]
    public void A_display_that_cannot_be_used_is_named_with_the_reason(string? display, string reason)
    {
        var why = Display.WhyNone(display, _ => false);
        Assert.NotNull(why);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void Local_names_ask_the_display_socket_and_remote_names_its_tcp_port()
    {
        var asked = new List<EndPoint>();
        Assert.Null(Display.WhyNone("unix:3.1", e => { asked.Add(e); return true; }));
        Assert.Null(Display.WhyNone("far:2", e => { asked.Add(e); return true; }));
        // The screen suffix plays no part: unix:3.1 asks socket X3. A remote display number is
        // added to 6000, so far:2 asks port 6002.
        Assert.Equal("/tmp/.X11-unix/X3", asked[0].ToString());
        var tcp = Assert.IsType<DnsEndPoint>(asked[1]);
        Assert.Equal(("far", 6002), (tcp.Host, tcp.Port));
    }

    [Fact]
    public void A_local_socket_answers_while_something_listens_on_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The cut to 40 characters covers the name only, not the folder, and keeps the whole path
        // under the small length limit of Unix socket addresses. The uncut name is at least 45
        // characters long, so the slice cannot run past its end.
        var path = Path.Combine(Path.GetTempPath(), $"if-display-{Environment.ProcessId}-{Guid.NewGuid():N}"[..40]);
        // On Linux a leading NUL puts the name in the abstract namespace: no file is made, and the
        // name goes away with its socket. That is why only the path is deleted below.
        var abstractName = "\0" + path;
        Assert.False(Display.LocalAnswers(path));
        Assert.False(Display.LocalAnswers(abstractName));
        using (var file = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        using (var hidden = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            file.Bind(new UnixDomainSocketEndPoint(path));
            file.Listen();
            hidden.Bind(new UnixDomainSocketEndPoint(abstractName));
            hidden.Listen();
            Assert.True(Display.LocalAnswers(path));
            Assert.True(Display.LocalAnswers(abstractName));
        }
        File.Delete(path);
        Assert.False(Display.LocalAnswers(path));
        Assert.False(Display.LocalAnswers(abstractName));
    }
}
