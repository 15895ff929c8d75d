using Quorvale.Net;

namespace Quorvale.RoomServer.Tests;

/// <summary>The redirect message: what a server writes reads back the same, and a redirect a client cannot trust does not read.</summary>
public sealed class RedirectTests
{
    [Fact]
    public void A_redirect_reads_back_as_written()
    {
        var redirect = new RoomRedirect(OperationKind.JoinRandomRoom, "Harbour Nights", "rooms-2.example", 27961);
        var writer = new WireWriter();
        redirect.Write(writer);
        var reader = new WireReader(writer.Span);
        Assert.Equal(MessageKind.Redirect, reader.Kind());
        Assert.Equal(redirect, RoomRedirect.Read(ref reader));
    }

    [Theory]
    [InlineData(2, 2, "127.0.0.1", 27961, "redirect layout 2")]
    [InlineData(1, 9, "127.0.0.1", 27961, "not a OperationKind")]
    [InlineData(1, 2, "127.0.0.1", 0, "port 0")]
    [InlineData(1, 2, "127.0.0.1/../x", 27961, "host")]
    [InlineData(1, 2, "evil host", 27961, "host")]
    public void A_redirect_of_another_layout_or_with_a_bad_field_does_not_read(int layout, int operation, string host, int port, string error)
    {
        var writer = new WireWriter();
        writer.Begin(MessageKind.Redirect).U8((byte)layout).U8((byte)operation).Text(NetText.RoomName, "Harbour");
        // The host goes in as raw text, past the writer's own check, as a faulty or hostile server would send it.
        byte[] hostBytes = System.Text.Encoding.UTF8.GetBytes(host);
        writer.U16((ushort)hostBytes.Length).Raw(hostBytes).U16((ushort)port);
        byte[] bytes = writer.ToArray();
        ProtocolException ex = Assert.Throws<ProtocolException>(() =>
        {
            var reader = new WireReader(bytes);
            reader.Kind();
            RoomRedirect.Read(ref reader);
        });
        Assert.Contains(error, ex.Message, StringComparison.Ordinal);
    }
}
